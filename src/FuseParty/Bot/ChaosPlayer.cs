using FuseParty.Game.UI;

namespace FuseParty.Bot;

/// <summary>
/// Plays beside the autoplay bot and disturbs it at random moments: the back key, pause and resume,
/// leaving for the main menu (and the bot starting again from there), a spell in the background,
/// presses on random places and on random buttons. Sometimes two moves come a frame or two apart, as
/// a restless thumb would make them. Everything goes through <see cref="ChaosInput"/>.
/// </summary>
internal sealed class ChaosPlayer
{
    private const int MaxQuietFrames = 400;
    private const int Remembered = 4;

    private readonly ChaosInput _input;
    private readonly System.Random _random;
    private int _wait;
    private int _foregroundIn = -1;
    private int _leaveIn = -1;
    private long _frame;
    private long _remembered;
    private readonly string?[] _recentMoves = new string?[Remembered];
    private readonly long[] _recentFrames = new long[Remembered];

    public ChaosPlayer(ChaosInput input, int seed)
    {
        _input = input;
        // Apart from the game's and the autoplay bot's generators, so neither sequence shifts.
        _random = new System.Random(unchecked((seed * 104_729) + 31));
        _wait = NextWait();
    }

    public long Moves { get; private set; }

    /// <summary>Called before each frame, after the autoplay bot, so a move made here wins the frame's input.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_foregroundIn >= 0 && _foregroundIn-- == 0)
        {
            _input.SetBackground(false);
            Remember("back from the background");
        }
        if (_leaveIn >= 0 && _leaveIn-- == 0 && _input.Press(UIManager.Instance?.uiPause?.mainMenu))
        {
            Remember("pause screen's main menu");
        }
        if (--_wait > 0)
        {
            return;
        }
        _wait = NextWait();
        Moves++;
        var roll = _random.Next(100);
        if (roll < 22)
        {
            _input.Back();
            Remember("back key");
        }
        else if (roll < 34)
        {
            // Pause (or resume) from the screen; the autoplay bot resumes a paused game by itself.
            var ui = UIManager.Instance;
            if (_input.Press(ui?.uiGame?.pause))
            {
                Remember("pause button");
            }
            else if (_input.Press(ui?.uiPause?.resume))
            {
                Remember("resume button");
            }
        }
        else if (roll < 40)
        {
            LeaveForMainMenu();
        }
        else if (roll < 52)
        {
            _input.SetBackground(true);
            _foregroundIn = _random.Next(0, 90);
            Remember("to the background");
        }
        else if (roll < 70)
        {
            if (_input.PressShownButton(_random.Next()))
            {
                Remember("a button on screen");
            }
        }
        else
        {
            _input.TapAt(_random.NextSingle(), _random.NextSingle());
            Remember("a random place");
        }
    }

    /// <summary>The last few moves, oldest first, with how many frames before the latest frame each came.</summary>
    public string DescribeRecent()
    {
        var parts = new List<string>();
        for (var k = (int)Math.Min(_remembered, Remembered); k > 0; k--)
        {
            var slot = (int)((_remembered - k) % Remembered);
            parts.Add($"{_recentMoves[slot]} ({_frame - _recentFrames[slot]} frames earlier)");
        }
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    private void Remember(string move)
    {
        var slot = (int)(_remembered++ % Remembered);
        _recentMoves[slot] = move;
        _recentFrames[slot] = _frame;
    }

    private void LeaveForMainMenu()
    {
        var ui = UIManager.Instance;
        if (_input.Press(ui?.uiPause?.mainMenu))
        {
            Remember("pause screen's main menu");
        }
        else if (_input.Press(ui?.uiResult?.mainMenu))
        {
            Remember("result screen's main menu");
        }
        else if (_input.Press(ui?.uiGame?.pause))
        {
            Remember("pause button, to leave");
            _leaveIn = _random.Next(1, 30);
        }
    }

    private int NextWait() =>
        _random.Next(10) == 0 ? _random.Next(1, 4) : _random.Next(1, MaxQuietFrames);
}
