using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Widgets;

/// <summary>
/// One element of a panel description. The name becomes the object's name (what a behaviour's
/// field or a btn_X handler is bound by); the layout, when absent, fills the parent for
/// containers and is a 100 × 40 box in the parent's centre for the rest.
/// </summary>
public abstract record UiNode(string Name)
{
    public UiLayout? Layout { get; init; }
    public bool Active { get; init; } = true;
    public IReadOnlyList<UiNode> Children { get; init; } = [];

    internal virtual UiLayout DefaultLayout() => new();
    internal abstract Widget Create();
}

/// <summary>A group, a dialog or a whole screen, optionally framed, optionally modal.</summary>
public record PanelNode(string Name) : UiNode(Name)
{
    public UiLook? Frame { get; init; }
    public Rgba Backdrop { get; init; } = Rgba.Clear;
    public bool Modal { get; init; }
    /// <summary>The bound behaviour's method the back key calls while this panel is on top.</summary>
    public string? Back { get; init; }
    /// <summary>Stops presses; unset, a modal or framed panel does.</summary>
    public bool? BlocksPointer { get; init; }

    internal override UiLayout DefaultLayout() => UiLayout.Fill();

    internal override Widget Create()
    {
        var p = new Panel { Modal = Modal, Backdrop = Backdrop };
        if (Frame is { } f) p.Frame = f;
        p.BlocksPointer = BlocksPointer ?? (Modal || Frame is { Tint.A: > 0 });
        return p;
    }
}

/// <summary>Children one under the other.</summary>
public record VStack(string Name) : PanelNode(Name)
{
    public float Spacing { get; init; }
    public Edges Padding { get; init; }
    public StackAlign Align { get; init; } = StackAlign.Stretch;
    public StackAlign Justify { get; init; } = StackAlign.Start;
    /// <summary>Its height is what the children need.</summary>
    public bool Fit { get; init; }

    internal virtual StackDirection Direction => StackDirection.Vertical;

    internal void ConfigureStack(UiLayout l)
    {
        l.Stack = Direction;
        l.Spacing = Spacing;
        l.Padding = Padding;
        l.CrossAlign = Align;
        l.MainAlign = Justify;
        l.FitContent = Fit;
    }
}

/// <summary>Children side by side.</summary>
public record HStack(string Name) : VStack(Name)
{
    internal override StackDirection Direction => StackDirection.Horizontal;
}

public record TextNode(string Name) : UiNode(Name)
{
    public string Text { get; init; } = "";
    public float FontSize { get; init; } = 32f;
    public Rgba Color { get; init; } = Rgba.White;
    public TextAlign Align { get; init; } = TextAlign.Centre;
    public bool Outline { get; init; } = true;

    internal override Widget Create() => new Label { Text = Text, FontSize = FontSize, Color = Color, Align = Align, Outline = Outline };
}

public record ImageNode(string Name) : UiNode(Name)
{
    public string Sprite { get; init; } = "";
    public Rgba Tint { get; init; } = Rgba.White;
    public float Fill { get; init; } = 1f;
    public Edges Slice { get; init; }
    public bool BlocksPointer { get; init; }

    internal override Widget Create() => new Image { Sprite = Sprite, Tint = Tint, FillAmount = Fill, Slice = Slice, BlocksPointer = BlocksPointer };
}

/// <summary>
/// A button. Its click calls the bound behaviour's <see cref="Handler"/> (with
/// <see cref="Argument"/> when set); left unset, a button named btn_X calls OnClick_X, Onclick_X
/// or OnClickX; an empty handler leaves it to code to wire.
/// </summary>
public record ButtonNode(string Name) : UiNode(Name)
{
    public string Sprite { get; init; } = "";
    public Rgba Tint { get; init; } = Rgba.White;
    public Edges Slice { get; init; }
    public UiLook? Pressed { get; init; }
    public UiLook? Hover { get; init; }
    public UiLook? Disabled { get; init; }
    public UiLook? Focused { get; init; }
    public bool Interactable { get; init; } = true;
    public string Caption { get; init; } = "";
    public float CaptionSize { get; init; } = 36f;
    public Rgba CaptionColor { get; init; } = Rgba.White;
    public string? Handler { get; init; }
    public int? Argument { get; init; }

    internal override Widget Create() => new Button
    {
        Sprite = Sprite, Tint = Tint, Slice = Slice, Interactable = Interactable,
        PressedLook = Pressed, HoverLook = Hover, DisabledLook = Disabled, FocusedLook = Focused,
    };
}

/// <summary>An on/off switch; <see cref="Handler"/> is a method taking the new state (or nothing).</summary>
public record ToggleNode(string Name) : UiNode(Name)
{
    public bool IsOn { get; init; }
    public UiLook? On { get; init; }
    public UiLook? Off { get; init; }
    public string? Handler { get; init; }

    internal override Widget Create()
    {
        var t = new Toggle();
        t.SetWithoutNotify(IsOn);
        if (On is { } on) t.OnLook = on;
        if (Off is { } off) t.OffLook = off;
        return t;
    }
}

/// <summary>A 0 … 1 slider; <see cref="Handler"/> is a method taking the new value.</summary>
public record SliderNode(string Name) : UiNode(Name)
{
    public float Value { get; init; }
    public UiLook? Track { get; init; }
    public UiLook? Fill { get; init; }
    public UiLook? Knob { get; init; }
    public float KeyStep { get; init; } = 0.1f;
    public string? Handler { get; init; }

    internal override Widget Create()
    {
        var s = new Slider { KeyStep = KeyStep };
        s.SetWithoutNotify(Value);
        if (Track is { } t) s.Track = t;
        if (Fill is { } f) s.FillLook = f;
        if (Knob is { } k) s.Knob = k;
        return s;
    }
}

public record ProgressNode(string Name) : UiNode(Name)
{
    public float Value { get; init; }
    public UiLook? Background { get; init; }
    public UiLook? Fill { get; init; }

    internal override Widget Create()
    {
        var p = new ProgressBar { Value = Value };
        if (Background is { } b) p.Background = b;
        if (Fill is { } f) p.FillLook = f;
        return p;
    }
}

/// <summary>
/// A vertical scroll view. Its children go into a content stack named Name + "_content" whose
/// height is what they need.
/// </summary>
public record ScrollNode(string Name) : UiNode(Name)
{
    public bool Inertia { get; init; } = true;
    public float Spacing { get; init; }
    public Edges Padding { get; init; }
    public float Position { get; init; } = 1f;

    internal override UiLayout DefaultLayout() => UiLayout.Fill();
    internal override Widget Create() => new ScrollView { Inertia = Inertia };
}

/// <summary>A built panel: its root object and its objects by name.</summary>
public sealed class BuiltPanel
{
    private readonly Dictionary<string, SceneObject> byName = new(StringComparer.Ordinal);
    internal readonly List<(Widget Widget, UiNode Node)> Wired = new();

    internal BuiltPanel(string name) => Name = name;

    public string Name { get; }
    public SceneObject Root { get; internal set; } = null!;

    internal void Add(SceneObject o)
    {
        if (!byName.TryAdd(o.Name, o))
            throw new UiBindException($"panel '{Name}': two objects named '{o.Name}'");
    }

    public bool TryGet(string name, [NotNullWhen(true)] out SceneObject? o) => byName.TryGetValue(name, out o);

    public SceneObject Get(string name) =>
        byName.TryGetValue(name, out var o) ? o : throw new UiBindException($"panel '{Name}': no object named '{name}'");

    public T Get<T>(string name) where T : Component =>
        Get(name).GetComponent<T>() ?? throw new UiBindException($"panel '{Name}': '{name}' has no {typeof(T).Name}");
}

/// <summary>A panel and a behaviour that do not fit together (a missing or mistyped name).</summary>
public sealed class UiBindException(string message) : InvalidOperationException(message);

/// <summary>Makes the objects and widgets of a panel description.</summary>
public static class UiBuilder
{
    /// <summary>Builds the tree under <paramref name="parent"/> (a canvas object or a panel); everything wakes together.</summary>
    public static BuiltPanel Build(World world, SceneObject parent, UiNode root)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(root);
        var panel = new BuiltPanel(root.Name);
        world.BeginBuild();
        try { panel.Root = Make(world, parent, root, panel); }
        finally { world.EndBuild(); }
        // Rectangles are right from the start, for code that reads them before the first step.
        world.Ui.UpdateLayout();
        return panel;
    }

    private static SceneObject Make(World world, SceneObject parent, UiNode node, BuiltPanel panel)
    {
        if (string.IsNullOrEmpty(node.Name)) throw new UiBindException($"panel '{panel.Name}': an element without a name under '{parent.Name}'");
        var o = world.CreateObject(node.Name, parent, node.Active);
        panel.Add(o);
        var w = node.Create();
        var layout = node.Layout != null ? node.Layout.Clone() : node.DefaultLayout();
        if (node is VStack stack) stack.ConfigureStack(layout);
        w.Layout = layout;
        o.Add(w);
        switch (node)
        {
            case ButtonNode b:
                panel.Wired.Add((w, node));
                if (b.Caption.Length > 0)
                {
                    var c = world.CreateObject(node.Name + "_caption", o);
                    panel.Add(c);
                    c.Add(new Label { Text = b.Caption, FontSize = b.CaptionSize, Color = b.CaptionColor, Outline = true, Layout = UiLayout.Fill() });
                }
                break;
            case ToggleNode or SliderNode or PanelNode:
                panel.Wired.Add((w, node));
                break;
            case ScrollNode s:
            {
                var content = world.CreateObject(node.Name + "_content", o);
                panel.Add(content);
                var cl = new UiLayout
                {
                    AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0f),
                    Stack = StackDirection.Vertical, FitContent = true, Spacing = s.Spacing, Padding = s.Padding,
                };
                content.Add(new Panel { Layout = cl });
                var view = (ScrollView)w;
                view.Content = content;
                foreach (var child in node.Children) Make(world, content, child, panel);
                view.NormalizedPosition = s.Position;
                return o;
            }
        }
        foreach (var child in node.Children) Make(world, o, child, panel);
        return o;
    }
}

/// <summary>Marks a field the binder may leave empty when no panel has its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UiOptionalAttribute : Attribute;

/// <summary>A behaviour that answers the back key for the panels bound to it that name no handler.</summary>
public interface IBackHandler
{
    void OnBack();
}

public sealed class BindOptions
{
    /// <summary>Buttons named btn_X with no handler named call the OnClick_X forms. Off: only named handlers are wired.</summary>
    public bool WireByName { get; init; } = true;
    /// <summary>Fields that may stay empty when no panel has their name.</summary>
    public IReadOnlyCollection<string> Optional { get; init; } = [];
}

/// <summary>
/// Joins a behaviour to built panels by name, once, when a screen is made. Each field whose type
/// is <see cref="SceneObject"/> or a widget, and that is still empty, gets the object or widget of
/// its own name; buttons, toggles and sliders get their handlers; panels their back handler.
/// Anything missing, misspelt or of the wrong kind throws a <see cref="UiBindException"/> naming
/// the panel and the field or button.
/// </summary>
public static class UiBinder
{
    private const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethodsWithInherited;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Bind<[DynamicallyAccessedMembers(Members)] T>(T behaviour, BuiltPanel panel, BindOptions? options = null) where T : Component =>
        Bind(behaviour, typeof(T), [panel], options);

    public static void Bind<[DynamicallyAccessedMembers(Members)] T>(T behaviour, IReadOnlyList<BuiltPanel> panels, BindOptions? options = null) where T : Component =>
        Bind(behaviour, typeof(T), panels, options);

    /// <summary>Binds with the members of <paramref name="type"/> (the behaviour's class or a base of it).</summary>
    public static void Bind(Component behaviour, [DynamicallyAccessedMembers(Members)] Type type, IReadOnlyList<BuiltPanel> panels, BindOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (!type.IsInstanceOfType(behaviour)) throw new ArgumentException($"{behaviour.GetType().Name} is not a {type.Name}", nameof(type));
        if (panels.Count == 0) throw new ArgumentException("no panel to bind to", nameof(panels));
        options ??= new BindOptions();
        BindFields(behaviour, type, panels, options);
        foreach (var panel in panels) BindHandlers(behaviour, type, panel, options);
    }

    private static string PanelNames(IReadOnlyList<BuiltPanel> panels) =>
        panels.Count == 1 ? $"panel '{panels[0].Name}'" : "panels " + string.Join(", ", panels.Select(p => $"'{p.Name}'"));

    private static void BindFields(Component behaviour, [DynamicallyAccessedMembers(Members)] Type type, IReadOnlyList<BuiltPanel> panels, BindOptions options)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Instance))
            {
                if (f.IsInitOnly || f.IsStatic) continue;
                var wantsObject = f.FieldType == typeof(SceneObject);
                if (!wantsObject && !typeof(Widget).IsAssignableFrom(f.FieldType)) continue;
                if (f.Name.StartsWith('<')) continue; // compiler-made backing fields
                if (f.GetValue(behaviour) != null) continue;
                SceneObject? o = null;
                foreach (var p in panels)
                    if (p.TryGet(f.Name, out o)) break;
                var field = $"{type.Name}.{f.Name}";
                if (o == null)
                {
                    if (options.Optional.Contains(f.Name) || f.IsDefined(typeof(UiOptionalAttribute), false)) continue;
                    throw new UiBindException($"{PanelNames(panels)}: no widget named '{f.Name}' for field {field}");
                }
                if (wantsObject) { f.SetValue(behaviour, o); continue; }
                Component? match = null;
                foreach (var c in o.Components)
                    if (f.FieldType.IsInstanceOfType(c)) { match = c; break; }
                if (match == null)
                {
                    var has = o.GetComponent<Widget>()?.GetType().Name ?? "no widget";
                    throw new UiBindException($"{PanelNames(panels)}: '{f.Name}' is {Article(has)}, not the {f.FieldType.Name} field {field} wants");
                }
                f.SetValue(behaviour, match);
            }
        }
    }

    private static string Article(string kind) => kind == "no widget" ? kind : ("AEIOU".Contains(kind[0]) ? "an " : "a ") + kind;

    private static void BindHandlers(Component behaviour, [DynamicallyAccessedMembers(Members)] Type type, BuiltPanel panel, BindOptions options)
    {
        foreach (var (widget, node) in panel.Wired)
        {
            switch (node)
            {
                case ButtonNode b:
                {
                    var button = (Button)widget;
                    if (b.Handler == "") break;
                    var arg = b.Argument;
                    MethodInfo? m;
                    if (b.Handler != null)
                    {
                        m = FindMethod(type, b.Handler, arg.HasValue ? typeof(int) : null)
                            ?? throw new UiBindException($"panel '{panel.Name}': button '{b.Name}' names handler {b.Handler}{(arg.HasValue ? "(int)" : "()")}, which {type.Name} does not have");
                    }
                    else
                    {
                        if (!options.WireByName || !b.Name.StartsWith("btn_", StringComparison.Ordinal)) break;
                        m = ConventionHandler(type, b.Name, panel);
                    }
                    if (arg is { } value)
                    {
                        var act = m.CreateDelegate<Action<int>>(behaviour);
                        button.AddListener(() => act(value));
                    }
                    else button.AddListener(m.CreateDelegate<Action>(behaviour));
                    break;
                }
                case ToggleNode { Handler: { Length: > 0 } name } tn:
                {
                    var toggle = (Toggle)widget;
                    if (FindMethod(type, name, typeof(bool)) is { } withState) toggle.AddListener(withState.CreateDelegate<Action<bool>>(behaviour));
                    else if (FindMethod(type, name, null) is { } plain) { var act = plain.CreateDelegate<Action>(behaviour); toggle.AddListener(_ => act()); }
                    else throw new UiBindException($"panel '{panel.Name}': toggle '{tn.Name}' names handler {name}(bool), which {type.Name} does not have");
                    break;
                }
                case SliderNode { Handler: { Length: > 0 } name } sn:
                {
                    var m = FindMethod(type, name, typeof(float))
                        ?? throw new UiBindException($"panel '{panel.Name}': slider '{sn.Name}' names handler {name}(float), which {type.Name} does not have");
                    ((Slider)widget).AddListener(m.CreateDelegate<Action<float>>(behaviour));
                    break;
                }
                case PanelNode pn:
                {
                    var p = (Panel)widget;
                    if (pn.Back is { Length: > 0 } name)
                    {
                        var m = FindMethod(type, name, null)
                            ?? throw new UiBindException($"panel '{panel.Name}': '{pn.Name}' names back handler {name}(), which {type.Name} does not have");
                        p.BackHandler = m.CreateDelegate<Action>(behaviour);
                    }
                    else if (widget.Owner == panel.Root && p.BackHandler == null && behaviour is IBackHandler h) p.BackHandler = h.OnBack;
                    break;
                }
            }
        }
    }

    /// <summary>OnClick_X, Onclick_X or OnClickX for btn_X; failing those exactly, the one of them that matches ignoring case.</summary>
    private static MethodInfo ConventionHandler([DynamicallyAccessedMembers(Members)] Type type, string buttonName, BuiltPanel panel)
    {
        var action = buttonName["btn_".Length..];
        string[] forms = ["OnClick_" + action, "Onclick_" + action, "OnClick" + action];
        foreach (var form in forms)
            if (FindMethod(type, form, null) is { } exact) return exact;
        MethodInfo? found = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance))
            {
                if (!forms.Any(f => string.Equals(f, m.Name, StringComparison.OrdinalIgnoreCase)) || !IsHandler(m, null)) continue;
                if (found != null && found.Name != m.Name)
                    throw new UiBindException($"panel '{panel.Name}': button '{buttonName}' could mean {found.Name} or {m.Name} on {type.Name}; name the handler");
                found ??= m;
            }
        }
        return found ?? throw new UiBindException(
            $"panel '{panel.Name}': no handler for button '{buttonName}' on {type.Name} (looked for {string.Join(", ", forms)})");
    }

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Members)] Type type, string name, Type? parameter)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance))
                if (m.Name == name && IsHandler(m, parameter)) return m;
        return null;
    }

    private static bool IsHandler(MethodInfo m, Type? parameter)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) return false;
        var ps = m.GetParameters();
        return parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter;
    }
}
