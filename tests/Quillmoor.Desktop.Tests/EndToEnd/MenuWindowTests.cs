using System.Diagnostics;
using Quillmoor.Desktop.Storage;
using Quillmoor.Game.Progress;
using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The main menu in the real window, clicked with xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    // The endless button, in canvas pixels.
    private const int EndlessX = 270, EndlessY = 780;

    private readonly ITestOutputHelper output;

    public MenuWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void A_click_on_the_locked_endless_button_offers_the_unlock_card_and_closing_it_leaves_the_menu_as_it_was()
    {
        // A fresh store: no level done and no unlocking reward claimed.
        var before = Shots.TempPng("menu");
        var menu = Shots.Finish(output, Shots.Start("Main", before, 260), before);

        var offered = Shots.TempPng("menu-offer");
        var game = Shots.Start("Main", offered, 260);
        var window = GameWindow();
        Thread.Sleep(700);
        Xdotool("mousemove", "--window", window, EndlessX.ToString(), EndlessY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var card = Shots.Finish(output, game, offered);
        var covered = card.DifferingPixels(menu, 90, 200, 450, 700);
        output.WriteLine($"{covered} pixels of the middle changed with the card");
        Assert.True(covered > 60_000, "the click on the locked button offered no card");

        var closed = Shots.TempPng("menu-closed");
        game = Shots.Start("Main", closed, 260);
        window = GameWindow();
        Thread.Sleep(700);
        Xdotool("mousemove", "--window", window, EndlessX.ToString(), EndlessY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.5");
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", "Escape", "sleep", "0.15", "keyup", "Escape");
        var after = Shots.Finish(output, game, closed);

        // Still the menu: an endless level would have put its HUD bar over the top of the screen
        // and its ship at the bottom, and the card would cover the middle.
        var changed = after.DifferingPixels(menu, 0, 0, 540, 960);
        output.WriteLine($"{changed} pixels changed after the card was closed");
        Assert.True(changed < 200, "closing the card did not leave the menu as it was");
    }

    [DisplayFact]
    public void Tab_then_enter_starts_the_campaign_and_leaves_the_menu()
    {
        var menu = Shots.Take(output, "Main", 200);
        var png = Shots.TempPng("menu-keys");
        var game = Shots.Start("Main", png, 360);
        var window = GameWindow();
        Thread.Sleep(1500);
        // Keys go to the focused window; each press spans frames (a bare "key" is missed).
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", "Tab", "sleep", "0.15", "keyup", "Tab", "sleep", "0.3", "keydown", "Return", "sleep", "0.15", "keyup", "Return");
        var left = Shots.Finish(output, game, png);

        // The title and its emblem are gone with the menu.
        var changed = left.DifferingPixels(menu, 120, 140, 420, 520);
        output.WriteLine($"{changed} pixels of the title changed");
        Assert.True(changed > 20_000, "still on the menu after Tab and Enter");
    }

    // Where the menu's parts are, in canvas pixels.
    private const int SettingsX = 78, IconsY = 907, ExitX = 461;
    private const int MusicSwitchX = 385, MusicSwitchY = 525, NoX = 380, DialogButtonsY = 553;
    private const int FirstStepsCloseX = 270, FirstStepsCloseY = 764;

    [DisplayFact]
    public void Music_switched_off_stays_off_after_a_restart_and_the_exit_dialog_cancels_back_to_the_menu()
    {
        var data = Path.Combine(Path.GetTempPath(), $"quillmoor-menu-data-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        try
        {
            // First run: settings, music off.
            var first = Run(data, 330, (SettingsX, IconsY), (MusicSwitchX, MusicSwitchY));
            Assert.True(IsGrey(first, MusicSwitchX - 50, MusicSwitchY), "the music switch did not turn off");
            Assert.False(IsGrey(first, MusicSwitchX - 50, MusicSwitchY - 120), "the sound switch went off too");

            // Second run on the same saved state: the settings show music still off.
            var second = Run(data, 260, (SettingsX, IconsY));
            Assert.True(IsGrey(second, MusicSwitchX - 50, MusicSwitchY), "music came back on after the restart");
            Assert.False(IsGrey(second, MusicSwitchX - 50, MusicSwitchY + 120), "vibration reads as off");

            // Third: the exit dialog opens over the menu; its no button closes it and the game runs on.
            var dialog = Run(data, 260, (ExitX, IconsY));
            Assert.True(IsBlueButton(dialog, NoX + 70, DialogButtonsY), "the exit dialog did not open");
            var cancelled = Run(data, 330, (ExitX, IconsY), (NoX, DialogButtonsY));
            Assert.False(IsBlueButton(cancelled, NoX + 70, DialogButtonsY), "the exit dialog stayed open");
            Assert.True(cancelled.BrightPixels(130, 620, 410, 700) > 2000, "the menu's Play button is not back");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [DisplayFact]
    public void Yes_in_the_exit_dialog_ends_the_game_with_the_switches_saved()
    {
        var data = Path.Combine(Path.GetTempPath(), $"quillmoor-menu-quit-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        try
        {
            using var game = Executable.Start(["play", "--data-dir", data]);
            Assert.True(game.WaitForStderr("first frame of 'Main'", TimeSpan.FromSeconds(40)), game.Stderr);
            var window = GameWindow();
            Thread.Sleep(500);
            // A first start opens on the first-steps card: its button closes it. Then settings,
            // music off, close; then the exit dialog and its yes, quickly one after another.
            foreach (var (x, y) in new[] { (FirstStepsCloseX, FirstStepsCloseY), (SettingsX, IconsY), (MusicSwitchX, MusicSwitchY), (CloseX, CloseY), (ExitX, IconsY), (YesX, DialogButtonsY) })
            {
                Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
                Thread.Sleep(250);
            }
            var code = game.WaitForExit(TimeSpan.FromSeconds(20));
            output.WriteLine(game.Stderr);
            Assert.Equal(0, code);
            using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, FileStore.FileName)));
            Assert.Equal(0, saved.RootElement.GetProperty("int").GetProperty("Music").GetInt32());
            Assert.Equal(1, saved.RootElement.GetProperty("int").GetProperty(SavedState.FirstStepsSeen).GetInt32());
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private const int CloseX = 490, CloseY = 240, YesX = 160;

    /// <summary>A shot of the menu on the saved state in <paramref name="data"/>, clicked at each point in turn.</summary>
    private Picture Run(string data, int frames, params (int X, int Y)[] clicks)
    {
        var png = Shots.TempPng("menu-run");
        var game = Shots.Start("Main", png, frames, "--data-dir", data);
        var window = GameWindow();
        Thread.Sleep(1500);
        foreach (var (x, y) in clicks)
        {
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Thread.Sleep(700);
        }
        return Shots.Finish(output, game, png);
    }

    /// <summary>The off face of a switch is grey; the on face is green.</summary>
    private static bool IsGrey(Picture p, int x, int y)
    {
        var (r, g, b) = p.At(x, y);
        return Math.Abs(r - g) < 30 && Math.Abs(g - b) < 40 && r > 60;
    }

    /// <summary>A dialog button's face, clear of its caption.</summary>
    private static bool IsBlueButton(Picture p, int x, int y)
    {
        var (r, g, b) = p.At(x, y);
        return b > 180 && b > r + 60;
    }
}
