/*
 * Builds three panels, all driven by one ProgressPage component: the progress page, the code entry
 * and the confirming question. Each is filled, its labels are stored in the component, its buttons
 * are bound to the component's methods, and it is then hidden. The panels are added in that order
 * because later ones draw over earlier ones. At the end the page is joined to the settings panel
 * by a button, and to the menu's keys if the canvas has them.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Cloud.Common;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Presentation;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// Settings → Progress: the page (export, the files to import, the cloud profile's code), the
/// question asked before an import or a profile move, and the code entry; opened by a "Progress"
/// button beside the settings' title, each drawing over the one before.
/// </summary>
public static class ProgressScreens
{
    /// <summary>
    /// Eight columns 72 units apart run from −252 to 252, which centres the keys on the panel;
    /// another count needs another starting x.
    /// </summary>
    private const int CodeKeysPerRow = 8;

    /// <summary>
    /// The settings panel must be built first, since the opening button is hung on it and the three
    /// panels have to draw over it.
    /// </summary>
    public static ProgressPage Build(Entity ui, Entity settingsPanel)
    {
        var holder = DimmedPanel(ui, "ProgressPanel", new Vector2(940, 690), out var panel);
        Text(panel, "Title", "Progress", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 64), 46, Gold);
        // The component sits on the holder that it also has as its Panel; the labels given here
        // are the lines the page writes to later.
        var page = holder.AddComponent(new ProgressPage
        {
            Panel = holder,
            Yours = Line(panel, "Yours", new Vector2(0, -104), 820, 24),
            ExportPlace = Line(panel, "ExportPlace", new Vector2(110, -164), 620, 18, TextAlign.Left),
            Empty = Line(panel, "Empty", new Vector2(0, -300), 820, 20, height: 56),
            Status = Line(panel, "Status", new Vector2(0, -486), 860, 21, height: 56),
        });
        var export = Button(panel, "Export", "Export", new Vector2(0.5f, 1), new Vector2(-320, -164), new Vector2(200, 58), 28);
        export.Bind(page, p => p.Export());
        Line(panel, "ImportHeading", new Vector2(0, -220), 800, 24).Text = "Import a progress file (your progress here is kept as a backup first)";
        for (int i = 0; i < ProgressPage.Rows; i++)
        {
            // The loop variable is shared by all the lambdas made in a for loop, so each button
            // needs its own copy; without it every row would choose ProgressPage.Rows, one past
            // the last.
            int row = i;
            // Rows are 46 high and 50 apart, at −270, −320 and so on, so they leave a gap of 4.
            // More rows would run down into the lines placed below them.
            var b = Button(panel, "Import" + (i + 1).ToString(CultureInfo.InvariantCulture), " ", new Vector2(0.5f, 1), new Vector2(0, -270 - i * 50), new Vector2(820, 46), 20);
            b.Bind(page, p => p.Choose(row));
            page.RowButtons.Add(b);
            // The label is found through the button's child named "Caption", so the page can write
            // a file's text into the row.
            page.RowLabels.Add(b.Entity.FindChild("Caption")!.GetComponent<TextLabel>()!);
        }
        Line(panel, "CloudHeading", new Vector2(-200, -546), 420, 22, TextAlign.Left).Text = "Your cloud profile, to another machine:";
        var getCode = Button(panel, "GetCode", "Get a code", new Vector2(0.5f, 1), new Vector2(130, -546), new Vector2(190, 50), 22);
        getCode.Bind(page, p => p.GetCode());
        var enter = Button(panel, "EnterCode", "Enter a code", new Vector2(0.5f, 1), new Vector2(330, -546), new Vector2(190, 50), 22);
        enter.Bind(page, p => p.OpenEntry());
        var done = Button(panel, "Done", "Done", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 62), 30);
        done.Bind(page, p => p.Close());
        holder.SetActive(false);

        page.Entry = DimmedPanel(ui, "CodeEntry", new Vector2(760, 640), out var entry);
        Text(entry, "Title", "Enter a code", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(600, 60), 42, Gold);
        Line(entry, "Hint", new Vector2(0, -112), 680, 20).Text = "Type the code your other machine shows (Get a code there), or pick its letters below.";
        page.Typed = Line(entry, "Typed", new Vector2(0, -180), 500, 52, height: 70);
        page.EntryStatus = Line(entry, "EntryStatus", new Vector2(0, -246), 680, 18, height: 48);
        // The code's letters as keys of their own, so a mouse or a controller can spell it too.
        for (int i = 0; i < TransferWire.Alphabet.Length; i++)
        {
            // Declared inside the loop body, so each key's lambda keeps its own letter.
            char letter = TransferWire.Alphabet[i];
            // Fills the rows from left to right. For i = 10 the remainder is 2 and the whole
            // quotient is 1, so the key stands at x = −252 + 144 = −108 and y = −304 − 58 = −362.
            var pos = new Vector2(-252 + i % CodeKeysPerRow * 72, -304 - i / CodeKeysPerRow * 58);
            Button(entry, "Key" + letter, letter.ToString(), new Vector2(0.5f, 1), pos, new Vector2(64, 50), 26).Bind(page, p => p.TypeLetter(letter));
        }
        var rubOut = Button(entry, "RubOut", "Delete", new Vector2(0.5f, 0), new Vector2(-250, 56), new Vector2(200, 64), 28);
        rubOut.Bind(page, p => p.TakeBackLetter());
        var use = Button(entry, "UseCode", "Use this code", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(240, 64), 28);
        // This only asks; the question's Replace button is what confirms it.
        use.Bind(page, p => p.AskToTakeProfile());
        var back = Button(entry, "CancelCode", "Cancel", new Vector2(0.5f, 0), new Vector2(250, 56), new Vector2(200, 64), 28);
        back.Bind(page, p => p.CloseEntry());
        page.Entry.SetActive(false);

        // Added after the code entry, because the question can be raised from there and has to
        // appear on top of it.
        page.Confirm = DimmedPanel(ui, "ProgressConfirm", new Vector2(800, 440), out var ask);
        page.ConfirmTitle = Text(ask, "Title", "Replace your progress?", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(700, 60), 42, Gold).GetComponent<TextLabel>()!;
        page.ConfirmFile = Line(ask, "File", new Vector2(0, -112), 720, 22);
        page.ConfirmMade = Line(ask, "Made", new Vector2(0, -146), 720, 18);
        page.ConfirmIncoming = Line(ask, "Incoming", new Vector2(0, -196), 720, 24);
        page.ConfirmCurrent = Line(ask, "Current", new Vector2(0, -236), 720, 24);
        page.ConfirmBackup = Line(ask, "Backup", new Vector2(0, -294), 720, 18, height: 50);
        var replace = Button(ask, "Replace", "Replace", new Vector2(0.5f, 0), new Vector2(-130, 56), new Vector2(220, 64), 30);
        // The same question stands before a profile moves in with a code.
        replace.Bind(page, p => p.Replace());
        var cancel = Button(ask, "Cancel", "Cancel", new Vector2(0.5f, 0), new Vector2(130, 56), new Vector2(220, 64), 30);
        cancel.Bind(page, p => p.Cancel());
        page.Confirm.SetActive(false);

        // Beside the settings' title, like a tab: the settings' own rows keep their places.
        var foot = settingsPanel.Children.First(c => c.Name == "Panel");
        // The button hangs on the inner panel, so it shows and hides with the settings. The lookup
        // by the name "Panel" throws if the settings have no such child.
        var open = Button(foot, "Progress", "Progress", new Vector2(1, 1), new Vector2(-96, -52), new Vector2(150, 54), 24);
        open.Bind(page, p => p.Open());
        // The keys are linked only if the canvas already carries a MenuKeys component at this
        // moment; one added later would not know the page.
        if (ui.GetComponent<MenuKeys>() is { } keys) keys.Progress = page;
        // Placed on the canvas and not on the page's holder, which is inactive until the page is
        // opened.
        ui.AddComponent(new CarriedLine { Page = page });
        return page;
    }

    /// <summary>
    /// Makes a label hung from the panel's top edge, so y is negative and grows downwards. It
    /// starts empty: fixed headings set their text at once, and the others are filled in through
    /// the page.
    /// </summary>
    private static TextLabel Line(Entity panel, string name, Vector2 pos, float width, float size, TextAlign align = TextAlign.Center, float height = 32)
    {
        var label = Text(panel, name, "", new Vector2(0.5f, 1), pos, new Vector2(width, height), size, Ink, align).GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

}
