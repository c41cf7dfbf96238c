using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Services;

/// <summary>A row of a leaderboard as the screen shows it.</summary>
public sealed record BoardScreenRow(int Rank, string Name, long Value, string Date, bool Own);

/// <summary>A board as the screen shows it: its best rows, and the player's own when it is not among them.</summary>
public sealed record BoardScreenTab(string Title, IReadOnlyList<BoardScreenRow> Rows, BoardScreenRow? OwnBelow);

/// <summary>
/// The screens the outside services show over the game on a platform that has no screens of its
/// own for them: the store's message box, the sandbox purchase dialog, the player-name entry
/// and the leaderboards. Each one is a modal panel on a canvas of its own over everything else,
/// gone with the scene it was opened in; its answer is given exactly once (a dialog that goes
/// with its scene answers as cancelled).
/// </summary>
public static class ServiceScreens
{
    public const int CanvasOrder = 1000;
    public const string MessageName = "panel_MessageBox";
    public const string PurchaseName = "panel_SandboxPurchase";
    public const string NameEntryName = "panel_PlayerName";
    public const string BoardsName = "panel_Leaderboards";
    public const string SandboxLine1 = "This is a sandbox store:";
    public const string SandboxLine2 = "no money is taken.";
    public const int BoardRows = 10;

    private static readonly Rgba Backdrop = new(4, 6, 20, 200);
    private static readonly Rgba Gold = ResultScreens.VictoryColour;
    private static readonly Rgba Soft = new(196, 206, 236);
    private static readonly Rgba OwnTint = new(255, 214, 96, 150);
    private static readonly Rgba TabOn = new(255, 214, 96);
    private static readonly Rgba TabOff = new(150, 160, 190);

    /// <summary>The store's message box: a title, a text and an OK button.</summary>
    public static SceneObject Message(World world, string title, string text)
    {
        var (root, panel) = Open(world, new PanelNode(MessageName)
        {
            Modal = true, Backdrop = Backdrop, Back = nameof(ServiceDialog.OnBack),
            Layout = UiLayout.Centred(470, 330), Frame = ResultScreens.PanelLook,
            Children =
            [
                new TextNode(MessageName + "_title") { Text = title, FontSize = 34, Color = Gold, Layout = UiLayout.At(Anchors.Top, 430, 50, 0, 34) },
                new TextNode(MessageName + "_text") { Text = text, FontSize = 26, Layout = UiLayout.At(Anchors.Top, 420, 110, 0, 96) },
                new ButtonNode("btn_OK") { Sprite = ArtNames.MenuButton, Caption = "OK", CaptionSize = 30, Layout = UiLayout.At(Anchors.Bottom, 200, 76, 0, -34) },
                Keys(MessageName),
            ],
        });
        var dialog = root.Add(new ServiceDialog());
        panel.Get<Button>("btn_OK").AddListener(dialog.OnBack);
        KeyHint.On(panel.Get<Label>(MessageName + "_keys"), HintPart.Of(GameAction.Back, "Close"));
        return root;
    }

    /// <summary>Asks whether to buy <paramref name="title"/>; the answer is true for Buy, false for Cancel or the back key.</summary>
    public static SceneObject Purchase(World world, string title, Action<bool> answer)
    {
        var (root, panel) = Open(world, new PanelNode(PurchaseName)
        {
            Modal = true, Backdrop = Backdrop, Back = nameof(ServiceDialog.OnBack),
            Layout = UiLayout.Centred(480, 560), Frame = ResultScreens.PanelLook,
            Children =
            [
                ResultScreens.Title(PurchaseName, "SANDBOX", new Rgba(120, 200, 255)),
                new TextNode(PurchaseName + "_ask") { Text = "Buy this pack?", FontSize = 30, Color = Soft, Layout = UiLayout.At(Anchors.Top, 420, 40, 0, 150) },
                new HStack(PurchaseName + "_pack")
                {
                    Layout = UiLayout.At(Anchors.Top, 360, 70, 0, 200), Spacing = 14, Align = StackAlign.Centre, Justify = StackAlign.Centre,
                    Children =
                    [
                        new ImageNode(PurchaseName + "_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(60, 60) },
                        new TextNode(PurchaseName + "_product") { Text = title, FontSize = 44, Color = Gold, Align = TextAlign.Left, Layout = UiLayout.Sized(260, 60) },
                    ],
                },
                new TextNode(PurchaseName + "_line1") { Text = SandboxLine1, FontSize = 28, Layout = UiLayout.At(Anchors.Top, 430, 40, 0, 296) },
                new TextNode(PurchaseName + "_line2") { Text = SandboxLine2, FontSize = 28, Layout = UiLayout.At(Anchors.Top, 430, 40, 0, 336) },
                new HStack(PurchaseName + "_buttons")
                {
                    Layout = UiLayout.At(Anchors.Bottom, 400, 80, 0, -40), Spacing = 24,
                    Children =
                    [
                        new ButtonNode("btn_Buy") { Sprite = ArtNames.MenuButton, Caption = "Buy", CaptionSize = 32, CaptionColor = Gold, Layout = UiLayout.Flexible() },
                        new ButtonNode("btn_Cancel") { Sprite = ArtNames.MenuButton, Caption = "Cancel", CaptionSize = 32, Layout = UiLayout.Flexible() },
                    ],
                },
                Keys(PurchaseName),
            ],
        });
        KeyHint.On(panel.Get<Label>(PurchaseName + "_keys"), HintPart.Of(GameAction.Back, "Cancel"));
        var dialog = root.Add(new ServiceDialog { Cancelled = () => answer(false) });
        panel.Get<Button>("btn_Buy").AddListener(() => dialog.Answer(() => answer(true)));
        panel.Get<Button>("btn_Cancel").AddListener(dialog.OnBack);
        return root;
    }

    /// <summary>
    /// Asks who is playing: a name typed on the keyboard (Enter confirms, Backspace erases), or one
    /// of the <paramref name="known"/> players picked. <paramref name="clean"/> says whether a name
    /// will do (null: not); the answer is the name, or null when cancelled.
    /// </summary>
    public static SceneObject NameEntry(World world, string current, IReadOnlyList<string> known, int maxLength, Func<string, string?> clean, Action<string?> answer)
    {
        var picks = known.Take(4).ToArray();
        List<UiNode> pickButtons = [.. picks.Select((n, i) => (UiNode)new ButtonNode("btn_Pick" + i) { Sprite = ArtNames.MenuButton, Caption = n, CaptionSize = 24, Layout = UiLayout.Sized(0, 54) })];
        var (root, panel) = Open(world, new PanelNode(NameEntryName)
        {
            Modal = true, Backdrop = Backdrop, Back = nameof(ServiceDialog.OnBack),
            Layout = UiLayout.Centred(480, picks.Length == 0 ? 470 : 540 + 64 * ((picks.Length + 1) / 2)), Frame = ResultScreens.PanelLook,
            Children =
            [
                ResultScreens.Title(NameEntryName, "PLAYER", new Rgba(120, 200, 255)),
                new TextNode(NameEntryName + "_ask") { Text = "Your name on the boards:", FontSize = 28, Color = Soft, Layout = UiLayout.At(Anchors.Top, 420, 40, 0, 150) },
                new ImageNode(NameEntryName + "_field")
                {
                    Sprite = ShopArt.BoostPlate, Slice = Edges.All(ShopArt.PlateCorner), Layout = UiLayout.At(Anchors.Top, 400, 70, 0, 200),
                    Children = [new TextNode("text_Name") { Text = "", FontSize = 36, Color = Gold, Layout = UiLayout.Fill() }],
                },
                new TextNode(NameEntryName + "_hint") { Text = "type it, up to " + maxLength.ToString(CultureInfo.InvariantCulture) + " letters", FontSize = 22, Color = Soft, Layout = UiLayout.At(Anchors.Top, 420, 30, 0, 280) },
                new VStack(NameEntryName + "_known")
                {
                    Active = picks.Length > 0, Layout = UiLayout.At(Anchors.Top, 420, 40 + 64 * ((picks.Length + 1) / 2), 0, 320), Spacing = 8,
                    Children =
                    [
                        new TextNode(NameEntryName + "_or") { Text = "or play as", FontSize = 24, Color = Soft, Layout = UiLayout.Sized(0, 30) },
                        .. Pairs(pickButtons),
                    ],
                },
                new HStack(NameEntryName + "_buttons")
                {
                    Layout = UiLayout.At(Anchors.Bottom, 400, 80, 0, -36), Spacing = 24,
                    Children =
                    [
                        new ButtonNode("btn_OK") { Sprite = ArtNames.MenuButton, Caption = "OK", CaptionSize = 32, CaptionColor = Gold, Layout = UiLayout.Flexible() },
                        new ButtonNode("btn_Cancel") { Sprite = ArtNames.MenuButton, Caption = "Cancel", CaptionSize = 32, Layout = UiLayout.Flexible() },
                    ],
                },
                Keys(NameEntryName),
            ],
        });
        // The field confirms on the engine's Enter, which the confirm action presses.
        KeyHint.On(panel.Get<Label>(NameEntryName + "_keys"), HintPart.Of(GameAction.Confirm, "OK"), HintPart.Of(GameAction.Back, "Cancel"));
        var dialog = root.Add(new ServiceDialog { Cancelled = () => answer(null) });
        var entry = root.Add(new NameEntryField { label = panel.Get<Label>("text_Name"), maxLength = maxLength, text = current.Length <= maxLength ? current : "" });
        void Confirm(string typed)
        {
            if (clean(typed) is { } name) dialog.Answer(() => answer(name));
        }
        entry.Confirmed = () => Confirm(entry.text);
        var ok = panel.Get<Button>("btn_OK");
        ok.AddListener(() => Confirm(entry.text));
        entry.ok = ok;
        entry.clean = clean;
        panel.Get<Button>("btn_Cancel").AddListener(dialog.OnBack);
        for (var i = 0; i < picks.Length; i++)
        {
            var name = picks[i];
            panel.Get<Button>("btn_Pick" + i).AddListener(() => Confirm(name));
        }
        // Space and Enter type and confirm here; they do not press the focused button.
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons) b.Focusable = false;
        return root;
    }

    private static IEnumerable<UiNode> Pairs(List<UiNode> buttons)
    {
        for (var i = 0; i < buttons.Count; i += 2)
            yield return new HStack("Pair" + i) { Layout = UiLayout.Sized(0, 56), Spacing = 12, Children = [.. buttons.Skip(i).Take(2)] };
    }

    /// <summary>
    /// The leaderboards: a tab per board, each with rank, name, value and date, the player's own
    /// row lit (and shown under the others when it is not among them); a button to change who is playing.
    /// </summary>
    public static SceneObject Boards(World world, IReadOnlyList<BoardScreenTab> tabs, string player, Action changePlayer)
    {
        List<UiNode> rows = [];
        for (var i = 0; i < BoardRows; i++) rows.Add(BoardRow("row" + i));
        var (root, panel) = Open(world, new PanelNode(BoardsName)
        {
            Modal = true, Backdrop = Backdrop, Back = nameof(ServiceDialog.OnBack),
            Layout = UiLayout.Centred(520, 900), Frame = ResultScreens.PanelLook,
            Children =
            [
                ResultScreens.Title(BoardsName, "BOARDS", new Rgba(120, 200, 255)),
                new TextNode("text_Player") { Text = "Playing as " + player, FontSize = 26, Color = Soft, Layout = UiLayout.At(Anchors.Top, 460, 34, 0, 140) },
                new HStack("Tabs")
                {
                    Layout = UiLayout.At(Anchors.Top, 480, 58, 0, 182), Spacing = 6,
                    Children = [.. tabs.Select((t, i) => (UiNode)new ButtonNode("btn_Tab" + i) { Sprite = ArtNames.MenuButton, Caption = t.Title, CaptionSize = 19, Layout = UiLayout.Flexible() })],
                },
                new HStack("Heads")
                {
                    Layout = UiLayout.At(Anchors.Top, 470, 30, 0, 250), Spacing = 6,
                    Children =
                    [
                        new TextNode("Head_rank") { Text = "#", FontSize = 20, Color = Soft, Layout = UiLayout.Sized(44, 30) },
                        new TextNode("Head_name") { Text = "Name", FontSize = 20, Color = Soft, Align = TextAlign.Left, Layout = UiLayout.Flexible() },
                        new TextNode("Head_value") { Text = "Value", FontSize = 20, Color = Soft, Align = TextAlign.Right, Layout = UiLayout.Sized(110, 30) },
                        new TextNode("Head_date") { Text = "Date", FontSize = 20, Color = Soft, Layout = UiLayout.Sized(120, 30) },
                    ],
                },
                new VStack("Rows") { Layout = UiLayout.At(Anchors.Top, 480, BoardRows * 44, 0, 284), Spacing = 2, Children = rows },
                new TextNode("text_Empty") { Text = "No scores yet", FontSize = 28, Color = Soft, Layout = UiLayout.At(Anchors.Top, 400, 40, 0, 320) },
                new VStack("OwnBelow") { Layout = UiLayout.At(Anchors.Top, 480, 44, 0, 284 + BoardRows * 44 + 8), Children = [BoardRow("own")] },
                new HStack("Buttons")
                {
                    Layout = UiLayout.At(Anchors.Bottom, 460, 76, 0, -30), Spacing = 20,
                    Children =
                    [
                        new ButtonNode("btn_ChangePlayer") { Sprite = ArtNames.MenuButton, Caption = "Change player", CaptionSize = 26, Layout = UiLayout.Flexible(1.3f) },
                        new ButtonNode("btn_Close") { Sprite = ArtNames.MenuButton, Caption = "Close", CaptionSize = 28, Layout = UiLayout.Flexible() },
                    ],
                },
                Keys(BoardsName),
            ],
        });
        KeyHint.On(panel.Get<Label>(BoardsName + "_keys"), HintPart.Of(GameAction.Back, "Close"));
        var dialog = root.Add(new ServiceDialog());
        var view = root.Add(new BoardsView { tabs = tabs, panel = panel });
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = i;
            panel.Get<Button>("btn_Tab" + i).AddListener(() => view.Show(tab));
        }
        panel.Get<Button>("btn_Close").AddListener(dialog.OnBack);
        panel.Get<Button>("btn_ChangePlayer").AddListener(() => dialog.Answer(changePlayer));
        view.Show(0);
        return root;
    }

    private static UiNode BoardRow(string name) => new PanelNode(name)
    {
        Layout = UiLayout.Sized(0, 42),
        Children =
        [
            new ImageNode(name + "_lit") { Sprite = ResultArt.Highlight, Tint = OwnTint, Active = false, Layout = UiLayout.Fill() },
            new HStack(name + "_cells")
            {
                Layout = UiLayout.Fill(new Edges(5, 0, 5, 0)), Spacing = 6, Align = StackAlign.Centre,
                Children =
                [
                    new TextNode(name + "_rank") { FontSize = 26, Color = Gold, Layout = UiLayout.Sized(44, 40) },
                    new TextNode(name + "_name") { FontSize = 26, Align = TextAlign.Left, Layout = UiLayout.Flexible() },
                    new TextNode(name + "_value") { FontSize = 26, Align = TextAlign.Right, Layout = UiLayout.Sized(110, 40) },
                    new TextNode(name + "_date") { FontSize = 20, Color = Soft, Layout = UiLayout.Sized(120, 40) },
                ],
            },
        ],
    };

    /// <summary>The line along a panel's bottom edge that says which keys close it.</summary>
    private static TextNode Keys(string panel) => Menus.KeyHint.Line(panel + "_keys", 420);

    /// <summary>A canvas of its own over the scene, with the panel on it.</summary>
    private static (SceneObject Root, BuiltPanel Panel) Open(World world, UiNode node)
    {
        world.BeginBuild();
        try
        {
            var canvas = world.CreateObject(node.Name + "_canvas");
            canvas.Add(new Canvas { SortOrder = CanvasOrder });
            var panel = UiBuilder.Build(world, canvas, node);
            return (canvas, panel);
        }
        finally { world.EndBuild(); }
    }

    /// <summary>The panel's root under its canvas, by the canvas made for it.</summary>
    public static SceneObject? Find(World world, string panelName) => world.Find(panelName + "_canvas");

    internal sealed class BoardsView : Behaviour
    {
        public IReadOnlyList<BoardScreenTab> tabs = [];
        public BuiltPanel panel = null!;

        /// <summary>The board on show.</summary>
        public int Shown { get; private set; }

        public void Show(int index)
        {
            if (index < 0 || index >= tabs.Count) return;
            Shown = index;
            var tab = tabs[index];
            for (var i = 0; i < tabs.Count; i++)
                panel.Get<Button>("btn_Tab" + i).Tint = i == index ? TabOn : TabOff;
            for (var i = 0; i < BoardRows; i++) Fill("row" + i, i < tab.Rows.Count ? tab.Rows[i] : null);
            panel.Get("text_Empty").SetActive(tab.Rows.Count == 0);
            panel.Get("OwnBelow").SetActive(tab.OwnBelow != null);
            Fill("own", tab.OwnBelow);
        }

        private void Fill(string name, BoardScreenRow? row)
        {
            panel.Get(name).SetActive(row != null);
            if (row == null) return;
            panel.Get(name + "_lit").SetActive(row.Own);
            panel.Get<Label>(name + "_rank").Text = row.Rank.ToString(CultureInfo.InvariantCulture);
            panel.Get<Label>(name + "_name").Text = row.Name;
            panel.Get<Label>(name + "_value").Text = row.Value.ToString(CultureInfo.InvariantCulture);
            panel.Get<Label>(name + "_date").Text = row.Date;
        }
    }
}

/// <summary>Closes a service screen and gives its answer once; the back key, and the end of its scene, cancel.</summary>
public sealed class ServiceDialog : Behaviour
{
    private bool answered;

    /// <summary>Run when the screen closes without an answer.</summary>
    public Action? Cancelled;

    public void OnBack() => Answer(Cancelled);

    /// <summary>Closes the screen, then runs <paramref name="answer"/>; later answers do nothing.</summary>
    public void Answer(Action? answer)
    {
        if (answered) return;
        answered = true;
        World.Destroy(Owner);
        answer?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (answered) return;
        answered = true;
        Cancelled?.Invoke();
    }
}

/// <summary>The text typed into a name entry, shown with a caret.</summary>
public sealed class NameEntryField : Behaviour
{
    public Label label = null!;
    public Button? ok;
    public Func<string, string?>? clean;
    public int maxLength = 16;
    public string text = "";
    public Action? Confirmed;

    protected override void OnFrame()
    {
        var input = World.Input;
        foreach (var c in input.Typed)
            if (text.Length < maxLength && c >= ' ' && c <= '~') text += c;
        for (var i = 0; i < input.Erases && text.Length > 0; i++) text = text[..^1];
        if (input.WasKeyPressed(Engine.Input.Key.Enter)) Confirmed?.Invoke();
        // The caret blinks with game time; the screen is still a panel over a paused or running game.
        var caret = ((int)(World.Clock.RealTime * 2) & 1) == 0 ? "_" : " ";
        label.Text = text + caret;
        if (ok != null && clean != null) ok.Interactable = clean(text) != null;
    }
}
