using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Menus;

/// <summary>Which device's binding a hint names.</summary>
public enum HintDevice { InUse, Keyboard, Pad }

/// <summary>
/// Keys that do one thing on a screen: bound actions, then keys no binding moves (words of the
/// text table: "PgUp", "Wheel"), and what they do. The actions are named for the device in use,
/// or for <see cref="Device"/> when a screen tells of the other one.
/// </summary>
public sealed record HintPart(string Caption, GameAction[] Actions, string[]? Fixed = null, HintDevice Device = HintDevice.InUse)
{
    public static HintPart Of(GameAction action, string caption) => new(caption, [action]);
}

/// <summary>
/// A line saying which keys do what where they are used ("Esc: Close"), in the world's language
/// and as the keys are bound: the pad's buttons while a pad was the last input. It is written
/// again only when the language, the device or a binding it names changes.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public Label label = null!;
    private IReadOnlyList<HintPart> parts = [];
    private int written = -1;

    /// <summary>What the line says; set again when the screen's keys change (a rebinding that waits).</summary>
    public IReadOnlyList<HintPart> Parts
    {
        get => parts;
        set
        {
            parts = value;
            written = -1;
            if (Owner != null) Write();
        }
    }

    /// <summary>The node of a panel's line of keys: small soft text along its bottom edge.</summary>
    public static TextNode Line(string name, float width, float height = 24, float fromBottom = -6) =>
        new(name) { FontSize = 19, Color = new Rgba(196, 206, 236), Layout = UiLayout.At(Anchors.Bottom, width, height, 0, fromBottom) };

    /// <summary>Puts a hint on <paramref name="label"/>'s object, written at once.</summary>
    public static KeyHint On(Label label, params HintPart[] parts)
    {
        // The line is written in the world's language already; looking it up again could turn a key's name.
        label.Literal = true;
        var hint = label.Owner.Add(new KeyHint { label = label });
        hint.Parts = parts;
        return hint;
    }

    /// <summary>How the key of <paramref name="action"/> reads: the binding's name on a host with bindings, else the default key.</summary>
    public static string NameOf(World world, GameAction action, HintDevice device = HintDevice.InUse) => world.Input.Controls is not { } c
        ? DefaultName(action)
        : device switch
        {
            HintDevice.Keyboard => c.KeyName(c.Current.KeyOf(action)),
            HintDevice.Pad => ActionLayer.PadName(c.Current.PadOf(action)),
            _ => c.PromptFor(action),
        };

    /// <summary>The keys the game reads where no host binds them.</summary>
    public static string DefaultName(GameAction action) => action switch
    {
        GameAction.Rocket => "R",
        GameAction.GunStyle => "G",
        GameAction.Pause => "P",
        GameAction.Confirm => "Enter",
        GameAction.Back => "Esc",
        GameAction.Fullscreen => "F11",
        GameAction.Screenshot => "F12",
        _ => action.ToString(),
    };

    protected override void OnFrame() => Write();

    private void Write()
    {
        var texts = GameTexts.Of(World);
        var signature = HashCode.Combine(texts.Version, World.Input.PadInUse, World.Input.Controls);
        // Indexed: a foreach over the list interface would make an enumerator every frame.
        if (World.Input.Controls is { } c)
            for (var i = 0; i < parts.Count; i++)
                foreach (var a in parts[i].Actions)
                    signature = HashCode.Combine(signature, c.Current.KeyOf(a), c.Current.PadOf(a));
        if (signature == written) return;
        written = signature;
        label.Text = Compose(World, texts, parts);
    }

    /// <summary>"Esc: Close   Enter: OK", each caption in the world's language; a part whose keys are all unbound is left out.</summary>
    public static string Compose(World world, GameTexts texts, IReadOnlyList<HintPart> parts)
    {
        var written = new List<string>();
        foreach (var p in parts)
        {
            var keys = p.Actions.Select(a => NameOf(world, a, p.Device)).Where(n => n != "-")
                .Concat((p.Fixed ?? []).Select(texts.Show)).ToList();
            if (keys.Count == 0) continue;
            // A part without a caption is the keys alone, under a line that says what they do.
            written.Add(p.Caption.Length == 0 ? string.Join(" / ", keys) : string.Join(" / ", keys) + ": " + texts.Show(p.Caption));
        }
        return string.Join("   ", written);
    }
}
