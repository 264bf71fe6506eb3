using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The kept replays, newest first, a page of rows at a time: a press on a row watches it, or says why
/// it cannot be played. The folder is read each time the list opens, so the stage just played is on it.
/// </summary>
public sealed class UIReplays : Component
{
    public const int PER_PAGE = 8;

    public UiButton?[] rows = new UiButton?[PER_PAGE];
    public UiText?[] rowText = new UiText?[PER_PAGE];
    public UiText? status;
    public UiText? pageText;
    public UiButton? prev;
    public UiButton? next;
    public UiButton? back;

    private readonly List<ReplayEntry> _entries = new();
    private int _page;

    public IReadOnlyList<ReplayEntry> Entries => _entries;

    public int Page => _page;

    public int Pages => Math.Max(1, (_entries.Count + PER_PAGE - 1) / PER_PAGE);

    protected override void OnBeforeFirstTick()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var row = i;
            rows[i]?.AddClickHandler(() => Press(row));
        }
        prev?.AddClickHandler(() => Turn(-1));
        next?.AddClickHandler(() => Turn(1));
        back?.AddClickHandler(Back);
    }

    protected override void OnShown()
    {
        _entries.Clear();
        if (StageLoader.Instance?.Replays.Shelf is { } shelf && Directory.Exists(shelf.Folder))
        {
            var files = Directory.GetFiles(shelf.Folder, "*" + ReplayFile.Extension);
            // The shelf's names sort by when each was made: newest first.
            Array.Sort(files, StringComparer.Ordinal);
            Array.Reverse(files);
            for (var i = 0; i < files.Length && i < ReplayShelf.Kept; i++)
            {
                _entries.Add(ReplayEntry.Read(files[i]));
            }
        }
        _page = Math.Min(_page, Pages - 1);
        SetStatus(_entries.Count == 0 ? "No replays yet: every stage and match you play is kept here." : "Press one to watch it.");
        ShowPage();
    }

    /// <summary>A press on the row: it is watched, or the line under the list says why not.</summary>
    public void Press(int row)
    {
        var index = (_page * PER_PAGE) + row;
        if (index >= _entries.Count)
        {
            return;
        }
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        var entry = _entries[index];
        if (entry.WhyNot is { } why)
        {
            SetStatus(why);
            return;
        }
        if (entry.Replay is not { } replay || ReplayWatch.Instance?.Watch(replay) != true)
        {
            SetStatus("This replay does not fit this game's stage.");
        }
    }

    public void Turn(int by)
    {
        _page = Math.Clamp(_page + by, 0, Pages - 1);
        ShowPage();
    }

    public void Back()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
        UIManager.Instance?.SetUIState(UISTATE.MAINMENU);
    }

    private void ShowPage()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var index = (_page * PER_PAGE) + i;
            rows[i]?.SceneObject.SetActive(index < _entries.Count);
            if (index < _entries.Count && rowText[i] is { } text)
            {
                text.Text = _entries[index].Text;
            }
        }
        if (pageText is not null)
        {
            pageText.Text = "Page " + (_page + 1).ToString(CultureInfo.InvariantCulture) + " of " + Pages.ToString(CultureInfo.InvariantCulture);
        }
        prev?.SceneObject.SetActive(_page > 0);
        next?.SceneObject.SetActive(_page < Pages - 1);
    }

    private void SetStatus(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }
}
