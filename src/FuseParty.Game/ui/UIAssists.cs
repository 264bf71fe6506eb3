using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The assists page, over the options: captions and the three assists, each a switch, each off until
/// the player turns it on. Captions change at once; an assist starts with the next stage or match, so
/// a stage is played to its end by the rules it began with. Back returns to the options.
/// </summary>
public sealed class UIAssists : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string CAPTIONS_NOTE = "Short lines for the sounds and the fuse warning";
    public const string MOMENT_NOTE = "A bomb that lands spent gives you half a second";
    public const string LONGER_FUSES_NOTE = "Fuses burn a third slower while you hold a bomb";
    public const string EARLY_PRESS_NOTE = "A press just before a bomb lands throws it on";
    public const string NEXT_STAGE_NOTE = "Assists start with the next stage or match;\nonline, the host's assists count for everyone";

    public UiButton? captions;
    public UiButton? moment;
    public UiButton? longerFuses;
    public UiButton? earlyPress;
    public UiButton? back;
    public UiText? captionsText;
    public UiText? momentText;
    public UiText? longerFusesText;
    public UiText? earlyPressText;

    protected override void OnBeforeFirstTick()
    {
        captions?.AddClickHandler(ToggleCaptions);
        moment?.AddClickHandler(() => Toggle(Assists.MomentToThrow));
        longerFuses?.AddClickHandler(() => Toggle(Assists.LongerFuses));
        earlyPress?.AddClickHandler(() => Toggle(Assists.EarlyPress));
        back?.AddClickHandler(Close);
    }

    protected override void OnShown() => Refresh();

    public void ToggleCaptions()
    {
        if (Handed.Options is { } options)
        {
            options.SetCaptions(!options.captions);
            if (!options.captions)
            {
                Handed.Ui.uiCaptions?.Clear();
            }
        }
        Click();
    }

    public void Toggle(Assists assist)
    {
        if (Handed.Options is { } options)
        {
            options.SetAssist(assist, (options.assists & assist) == 0);
        }
        Click();
    }

    public void Close()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
    }

    private void Click()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Refresh();
    }

    private void Refresh()
    {
        if (Handed.Options is not { } options)
        {
            return;
        }
        SetText(captionsText, options.captions ? "Captions: on" : "Captions: off");
        SetText(momentText, Has(options, Assists.MomentToThrow) ? "A moment to throw: on" : "A moment to throw: off");
        SetText(longerFusesText, Has(options, Assists.LongerFuses) ? "Longer fuses: on" : "Longer fuses: off");
        SetText(earlyPressText, Has(options, Assists.EarlyPress) ? "Early press: on" : "Early press: off");
    }

    private static bool Has(OptionsManager options, Assists assist) => (options.assists & assist) != 0;

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
