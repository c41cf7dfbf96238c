using System.Reflection;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The picture names a names class declares, and a library painted once for a test class.</summary>
internal static class ArtFixture
{
    public static string[] NamesOf(Type names) => names
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    public static Lazy<PictureLibrary> PaintedOnce(Action<PictureLibrary> paint) => new(() =>
    {
        var library = new PictureLibrary();
        paint(library);
        return library;
    });

    public static Picture Get(Lazy<PictureLibrary> painted, string name) =>
        painted.Value.Get(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' was not painted");
}
