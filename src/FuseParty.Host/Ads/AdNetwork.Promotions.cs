using FuseParty.Host.Input;
using FuseParty.Host.Web;

namespace FuseParty.Host.Ads;

/// <summary>
/// What the house advertisements promote, and their buttons. With games to promote, the banner and
/// the interstitial carry a button that opens the promoted game's address; with none, they carry no
/// button at all, since a button that does nothing only misleads. A covering advertisement takes the
/// keyboard and gamepad focus on its close button: Tab moves it to the promotion's button and back,
/// Enter, Space or a pad's A presses the focused one.
/// </summary>
public sealed partial class AdNetwork
{
    private readonly List<HousePromotion> _promotions = new();
    private int _promotion;

    /// <summary>Opens a promoted game's address; set by the host (the desktop's browser).</summary>
    public Action<string>? OpenAddress { get; set; }

    /// <summary>The game the advertisements promote now, or null when there is none to promote.</summary>
    public HousePromotion? Promotion => _promotions.Count == 0 ? null : _promotions[_promotion % _promotions.Count];

    /// <summary>The covering advertisement's focus is on its close button (else on the promotion's button).</summary>
    public bool CloseFocused { get; private set; } = true;

    /// <summary>The button of the covering advertisement's promotion, when it has one.</summary>
    public Ui.UiPixelRect? CoveringButton =>
        Showing is { Kind: AdKind.Interstitial } && Promotion is not null ? HouseAdLayout.CoveringButton(ViewSize) : null;

    /// <summary>The banner's button, when a banner shows and has a game to promote.</summary>
    public Ui.UiPixelRect? BannerButton =>
        VisibleBanner is { } banner && Showing is null && Promotion is not null ? HouseAdLayout.BannerButton(ViewSize, banner.Size) : null;

    /// <summary>The games to promote, in turn, one advertisement after another; addresses that are not http or https are left out.</summary>
    public void SetPromotions(IEnumerable<HousePromotion> promotions)
    {
        _promotions.Clear();
        foreach (var promotion in promotions)
        {
            if (WebAddress.IsHttp(promotion.Address))
            {
                _promotions.Add(promotion);
            }
        }
        _promotion = 0;
    }

    /// <summary>A press on the banner's button opens the promoted game and is nobody's tap.</summary>
    private void PressBanner()
    {
        if (_input.PointerPressed && BannerButton is { } button && button.Contains(_input.PointerPosition))
        {
            _input.TakePointer();
            Open();
        }
    }

    /// <summary>The covering advertisement's keys and presses, read before it keeps them from the game. True when it is to close.</summary>
    private bool PressCovering()
    {
        var promoted = CoveringButton;
        if (promoted is null)
        {
            CloseFocused = true;
        }
        else if (_input.FocusMoves(FocusMove.Next) + _input.FocusMoves(FocusMove.Previous) + _input.FocusMoves(FocusMove.Left) + _input.FocusMoves(FocusMove.Right) + _input.FocusMoves(FocusMove.Up) + _input.FocusMoves(FocusMove.Down) > 0)
        {
            CloseFocused = !CloseFocused;
        }
        if (_input.PointerPressed && promoted is { } button && button.Contains(_input.PointerPosition))
        {
            Open();
            return false;
        }
        if (_input.ConfirmPressed)
        {
            if (CloseFocused)
            {
                return true;
            }
            Open();
        }
        return false;
    }

    private void Open()
    {
        if (Promotion is { } promotion)
        {
            // The address and title came from the cross-promotion server: neither goes into the log.
            _log.Info("Advertisements: opening the promoted game's page.");
            OpenAddress?.Invoke(promotion.Address);
        }
    }
}
