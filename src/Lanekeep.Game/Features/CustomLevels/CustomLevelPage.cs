using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;

namespace Lanekeep.Game.Features.CustomLevels;

/// <summary>One tile of the Custom page: a button with the level's name, its file, its best time and the red mark of a broken file.</summary>
public sealed class CustomLevelSlot
{
    public Entity Tile = null!;
    public TextLabel Title = null!, File = null!, Best = null!;
    public Entity BrokenMark = null!;
}

/// <summary>
/// The level map's Custom page: the files of the levels folder, read afresh each time the page is
/// shown, in name order, a page of tiles at a time. A good file starts its battle; a broken one
/// opens the panel with its file and the line that says what is wrong, and starts nothing.
/// </summary>
public sealed class CustomLevelPage : Component
{
    public readonly List<CustomLevelSlot> Slots = new();
    public TextLabel Heading = null!;
    public Entity EmptyNote = null!;
    public TextLabel FolderLine = null!;
    public Button? Back, Next;
    public Entity ErrorPanel = null!;
    public TextLabel ErrorFile = null!, ErrorLine = null!;

    private IReadOnlyList<CustomLevelEntry> _entries = [];

    public IReadOnlyList<CustomLevelEntry> Entries => _entries;
    public int PageIndex { get; private set; }
    public int PageCount => Math.Max(1, (_entries.Count + Slots.Count - 1) / Math.Max(1, Slots.Count));

    /// <summary>The file whose problem the panel shows, or null while it is closed.</summary>
    public CustomLevelEntry? ShownProblem { get; private set; }

    protected override void OnActivated()
    {
        Next?.AddHandler(NextPage);
        Back?.AddHandler(PreviousPage);
    }

    protected override void OnDeactivated()
    {
        Next?.RemoveHandler(NextPage);
        Back?.RemoveHandler(PreviousPage);
    }

    /// <summary>Reads the folder again and shows page <paramref name="page"/> of it (kept within the pages there are).</summary>
    public void Refresh(int page = 0)
    {
        var shelf = World.Services.Get<CustomLevelShelf>();
        _entries = shelf?.List(CustomLevelShelf.KnownEnemies(), World.Log) ?? [];
        FolderLine.Text = shelf is null ? "This game keeps no files (no data folder)." : shelf.Folder;
        EmptyNote.SetActive(_entries.Count == 0);
        ClosePanel();
        Show(page);
    }

    public void Show(int page)
    {
        PageIndex = Math.Clamp(page, 0, PageCount - 1);
        Heading.Text = _entries.Count == 0 ? "No level files yet"
            : $"{Count(_entries.Count)} level {(_entries.Count == 1 ? "file" : "files")} · page {Count(PageIndex + 1)} of {Count(PageCount)}";
        var records = World.Services.Get<BattleRecords>();
        for (int i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            int at = PageIndex * Slots.Count + i;
            slot.Tile.SetActive(at < _entries.Count);
            if (at >= _entries.Count) continue;
            var entry = _entries[at];
            slot.Title.Text = Shortened(entry.Level?.Title ?? Path.GetFileNameWithoutExtension(entry.FileName));
            slot.File.Text = entry.FileName;
            slot.BrokenMark.SetActive(!entry.Playable);
            slot.Best.Text = !entry.Playable ? "Cannot be played: press for why"
                : records?.CustomBestSeconds(entry.FileName) is double s ? "Best " + BattleRecords.TimeText(s) : "Not won yet";
            slot.Best.Color = entry.Playable ? BestInk : ProblemInk;
        }
        // One page has nothing to turn to: the arrows show only when there is.
        if (Back is not null)
        {
            Back.Entity.SetActive(PageCount > 1);
            Back.Interactable = PageIndex > 0;
        }
        if (Next is not null)
        {
            Next.Entity.SetActive(PageCount > 1);
            Next.Interactable = PageIndex + 1 < PageCount;
        }
    }

    /// <summary>Bound to tile <paramref name="slot"/>: starts its battle, or shows why its file cannot be played.</summary>
    public void Press(int slot)
    {
        int at = PageIndex * Slots.Count + slot;
        if (at < 0 || at >= _entries.Count) return;
        var entry = _entries[at];
        if (entry.Level is not { } level)
        {
            ShownProblem = entry;
            ErrorFile.Text = entry.FileName;
            ErrorLine.Text = entry.Problem ?? "";
            ErrorPanel.SetActive(true);
            Log($"Custom level {entry.FileName} cannot be played: {entry.Problem}");
            return;
        }
        var choice = CustomLevelChoice.Of(World);
        choice.Level = level;
        choice.FileName = entry.FileName;
        choice.ReturnToPage = PageIndex;
        World.Scenes.Load(Scenes.CustomBattleScene.Name);
    }

    public void ClosePanel()
    {
        ShownProblem = null;
        ErrorPanel.SetActive(false);
    }

    private void NextPage() => Show(PageIndex + 1);

    private void PreviousPage() => Show(PageIndex - 1);

    /// <summary>A title may run to 80 characters; a tile has room for one line of about 22.</summary>
    public static string Shortened(string title) => title.Length <= TitleRoom ? title : title[..(TitleRoom - 1)].TrimEnd() + "…";

    public const int TitleRoom = 22;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static readonly ColorRgba BestInk = new(0.16f, 0.1f, 0.06f);

    /// <summary>The broken file's line: the red of the mark, dark enough to read on the pale tile.</summary>
    public static readonly ColorRgba ProblemInk = new(0.55f, 0.08f, 0.05f);
}
