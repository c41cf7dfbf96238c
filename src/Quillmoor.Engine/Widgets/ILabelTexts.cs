namespace Quillmoor.Engine.Widgets;

/// <summary>Turns the text a label was given into the text it shows.</summary>
public interface ILabelTexts
{
    /// <summary>Changes whenever <see cref="Show"/> may answer differently (the language changed).</summary>
    int Version { get; }

    /// <summary>What <paramref name="text"/> is shown as; a text the table does not know is shown as it is.</summary>
    string Show(string text);
}
