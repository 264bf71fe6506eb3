using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.Build;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The screen templates, laid out for a phone-shaped window.</summary>
internal static class ScreenTemplates
{
    /// <summary>
    /// Ends on alpha 0 and does not return to rest, so whatever plays it is left invisible.
    /// </summary>
    private static readonly AnimationClip LoadingFade = new(false, Key(0), Key(0.2f, alpha: 0f));
    /// <summary>
    /// Shrinks from 1.8 past normal size to 0.9, swings up to 1.05 and settles on the plain key at
    /// 0.45. StarPop below uses the same overshoot in the other direction, growing from 0.2.
    /// </summary>
    private static readonly AnimationClip TimerPop = new(false, Key(0, scale: 1.8f, alpha: 0f), Key(0.15f, scale: 0.9f), Key(0.3f, scale: 1.05f), Key(0.45f));
    private static readonly AnimationClip StarPop = new(false, Key(0, scale: 0.2f, alpha: 0f), Key(0.25f, scale: 1.25f), Key(0.45f, scale: 0.95f), Key(0.6f));
    /// <summary>
    /// Begins and ends on the same plain key, as Bounce does, so the repeat has no jump. A
    /// different last key would show as a jerk on each round. Several objects share this one clip.
    /// </summary>
    private static readonly AnimationClip Breathe = new(true, Key(0), Key(0.7f, scale: 1.06f), Key(1.4f));
    private static readonly AnimationClip Bounce = new(true, Key(0), Key(0.5f, y: 30f), Key(1f));

    public static void Register(AssetStore assets)
    {
        assets.RegisterTemplate("Prefabs/UI/Loading", Loading);
        assets.RegisterTemplate("Prefabs/UI/Timer", Timer);
        assets.RegisterTemplate("Prefabs/UI/MainMenu", MainMenu);
        assets.RegisterTemplate("Prefabs/UI/Gameplay", Gameplay);
        assets.RegisterTemplate("Prefabs/UI/Tutorial", Tutorial);
        assets.RegisterTemplate("Prefabs/UI/Pause", Pause);
        assets.RegisterTemplate("Prefabs/UI/Result", Result);
        assets.RegisterTemplate("Prefabs/UI/Leave", Leave);
        assets.RegisterTemplate("Prefabs/UI/StageSelect", StageSelect);
        assets.RegisterTemplate("Prefabs/UI/StageButton", StageTile);
        PartyScreenTemplates.Register(assets);
        ControlsScreenTemplates.Register(assets);
        OnlineScreenTemplates.Register(assets);
        AccessScreenTemplates.Register(assets);
        ReplayScreenTemplates.Register(assets);
    }

    private static SceneObject Loading()
    {
        var screen = Screen("Loading");
        Backdrop(screen, "Backdrop", UiLook.LoadingBackdrop);
        var title = Text(screen, "Title", "FuseParty", 150, UiLook.White, Center, new Vector2(0, 260), new Vector2(1000, 220))
            .Wide(Center, new Vector2(0, 250), new Vector2(1400, 220));
        Animate(title.SceneObject, ("Breathe", Breathe)).DefaultState = "Breathe";
        Image(screen, "Bomb", UiLook.HandIcon, Center, new Vector2(0, -20), new Vector2(220, 220)).Wide(Center, new Vector2(0, -10), new Vector2(220, 220));
        var loading = screen.AddComponent<LoadingScreen>();
        loading.loadingText = Text(screen, "LoadingText", "Loading.", 70, UiLook.White, Bottom, new Vector2(0, 260), new Vector2(700, 120))
            .Wide(Bottom, new Vector2(0, 150), new Vector2(700, 120));
        loading.anim = Animate(screen, ("LoadingFade", LoadingFade));
        return screen;
    }

    private static SceneObject Timer()
    {
        // Stored hidden: its show handling needs the animator that Init hands it.
        var screen = Screen("Timer").Inactive();
        Animate(screen, ("Timer", TimerPop));
        var countdown = screen.AddComponent<Countdown>();
        countdown.countdown = Text(screen, "Count", "0", Countdown.COUNT_FONT_SIZE, UiLook.Gold, Center, new Vector2(0, 200), new Vector2(900, 300))
            .Wide(Center, new Vector2(0, 120), new Vector2(900, 300));
        countdown.countdown.ShadowColor = new Vector4(0.3f, 0.1f, 0, 0.6f);
        // Its two sizes are its look (the number large, "START!" smaller), at any text size.
        countdown.countdown.FollowsTextScale = false;
        return screen;
    }

    private static SceneObject MainMenu()
    {
        var screen = Screen("MainMenu");
        var menu = screen.AddComponent<UIMainMenu>();
        // Its rect ends where the line under it begins, so a larger text size grows the two apart, never into each other.
        // Wide, the menu is a column on the left and the promoted video with the reward offer on the right.
        var title = Text(screen, "Title", "FuseParty", 160, UiLook.White, Top, new Vector2(0, -230), new Vector2(1000, 190))
            .Wide(Top, new Vector2(-400, -70), new Vector2(1000, 240));
        title.ShadowColor = new Vector4(0.6f, 0.1f, 0.3f, 0.8f);
        title.ShadowOffset = new Vector2(6, -8);
        Animate(title.SceneObject, ("Breathe", Breathe)).DefaultState = "Breathe";
        Text(screen, "Subtitle", "Pass the bomb before it blows!", 52, UiLook.White, Top, new Vector2(0, -420), new Vector2(1000, 90))
            .Wide(Top, new Vector2(-400, -310), new Vector2(1000, 90));

        menu.start = Button(screen, "Start", "CLICK TO START", UiLook.Green, Bottom, new Vector2(0, 500), new Vector2(720, 200), 84)
            .Wide(Top, new Vector2(-400, -450), new Vector2(720, 200));
        menu.start.DefaultFocus = true;
        Animate(menu.start.SceneObject, ("Breathe", Breathe)).DefaultState = "Breathe";
        // One row under the start button: the stage grid, and the stages and matches kept to watch again
        // (wide, with PARTY beside them).
        menu.stageSelect = Button(screen, "StageSelect", "STAGES", UiLook.Blue, Bottom, new Vector2(-200, 290), new Vector2(370, 150), 64)
            .Wide(Top, new Vector2(-650, -720), new Vector2(210, 150));
        menu.replays = Button(screen, "Replays", "REPLAYS", UiLook.Blue, Bottom, new Vector2(200, 290), new Vector2(370, 150), 64)
            .Wide(Top, new Vector2(-400, -720), new Vector2(210, 150));
        menu.quit = Button(screen, "Quit", "QUIT", UiLook.Pink, BottomLeft, new Vector2(60, 90), new Vector2(300, 130), 56)
            .Wide(BottomLeft, new Vector2(60, 40), new Vector2(300, 130));
        // Midway between QUIT and the sound button, at QUIT's height, so the row's gaps match.
        menu.party = Button(screen, "Party", "PARTY", UiLook.Orange, Bottom, new Vector2(70, 90), new Vector2(320, 130), 56)
            .Wide(Top, new Vector2(-150, -720), new Vector2(210, 150));

        menu.sound = Button(screen, "Sound", "", UiLook.Round, BottomRight, new Vector2(-60, 80), new Vector2(160, 160))
            .Wide(BottomRight, new Vector2(-50, 20), new Vector2(160, 160));
        menu.soundImage = Image(menu.sound.SceneObject, "Icon", UiLook.SoundOn, Center, Vector2.Zero, new Vector2(160, 160));
        menu.soundImage.BlocksPointer = false;
        menu.soundSprite = new Sprite?[] { UiLook.SoundOn, UiLook.SoundOff };
        menu.soundSpriteState = new ButtonSprites?[] { UiLook.Round, UiLook.RoundMuted };
        menu.options = Button(screen, "Options", "", UiLook.Round, TopRight, new Vector2(-40, -40), new Vector2(150, 150))
            .Wide(TopRight, new Vector2(-40, -40), new Vector2(150, 150));
        Image(menu.options.SceneObject, "Icon", UiLook.Gear, Center, Vector2.Zero, new Vector2(150, 150)).BlocksPointer = false;

        var signIn = screen.AddComponent<SignInControl>();
        signIn.button = Button(screen, "SignIn", SignInControl.SIGN_IN, UiLook.Blue, TopLeft, new Vector2(40, -60), new Vector2(300, 100), 40)
            .Wide(TopRight, new Vector2(-250, -65), new Vector2(300, 100));
        signIn.label = signIn.button.SceneObject.GetComponentInChildren<UiText>();

        var ads = Box(screen, "ExtraLifeOffer", Center, new Vector2(0, -120), new Vector2(760, 200)).Wide(Center, new Vector2(380, -225), new Vector2(760, 200)).Inactive();
        menu.ads = ads;
        menu.adsButton = Button(ads, "WatchAd", "WATCH: EXTRA LIFE", UiLook.Orange, Center, Vector2.Zero, new Vector2(760, 170), 56);
        var reward = Box(screen, "RewardNotice", Center, new Vector2(0, -120), new Vector2(800, 160)).Wide(Center, new Vector2(380, -225), new Vector2(800, 160)).Inactive();
        menu.showReward = reward;
        Text(reward, "Text", "Extra life ready for the next stage!", 54, UiLook.Gold, Center, Vector2.Zero, new Vector2(800, 160));
        return screen;
    }

    private static SceneObject Gameplay()
    {
        var screen = Screen("Gameplay");
        var hud = screen.AddComponent<UIGameplay>();
        var bar = Image(screen, "TopBar", UiLook.TopBar, Top, Vector2.Zero, new Vector2(1080, 190)).Wide(Top, Vector2.Zero, new Vector2(1920, 150));
        bar.BlocksPointer = false;
        // Across the whole window at any shape: the bar is the edge of the play, not a strip of the layout's column.
        bar.SceneObject.GetComponent<UiRect>()!.SpansWindowWidth = true;
        hud.stage = Text(screen, "Stage", "Stage: 1", 72, UiLook.White, TopLeft, new Vector2(60, -50), new Vector2(560, 100))
            .Wide(TopLeft, new Vector2(60, -25), new Vector2(700, 100));
        hud.stage.HorizontalAlign = HorizontalAlign.Left;
        hud.pause = Button(screen, "Pause", "II", UiLook.Round, TopRight, new Vector2(-50, -25), new Vector2(140, 140), 60)
            .Wide(TopRight, new Vector2(-50, -15), new Vector2(120, 120));
        hud.pause.SceneObject.GetComponentInChildren<UiText>()!.Color = UiLook.Ink;
        // In play Enter and Space throw and Escape pauses, so the keys never need to reach this button.
        hud.pause.Focusable = false;
        // Shown only in an online match, where pause stops every machine: the options alone, without pausing.
        hud.options = Button(screen, "Options", "", UiLook.Round, TopRight, new Vector2(-210, -25), new Vector2(140, 140))
            .Wide(TopRight, new Vector2(-210, -15), new Vector2(120, 120));
        Image(hud.options.SceneObject, "Icon", UiLook.Gear, Center, Vector2.Zero, new Vector2(140, 140)).WideFill().BlocksPointer = false;
        hud.options.Focusable = false;
        hud.options.SceneObject.Inactive();

        // Over the play, below the top bar, so the moment a player goes out is seen.
        var notice = Box(screen, "KnockOut", Top, new Vector2(0, -300), new Vector2(760, 150)).Wide(Top, new Vector2(0, -200), new Vector2(760, 150)).Inactive();
        hud.knockOutPlate = Fill(notice, "Plate", UiLook.Notice).GetComponent<UiImage>();
        hud.knockOutPlate!.BlocksPointer = false;
        hud.knockOut = Text(notice, "Text", UIGameplay.YOU_ARE_OUT, 80, UiLook.White, Center, Vector2.Zero, new Vector2(740, 140));
        hud.knockOut.ShadowColor = new Vector4(0, 0, 0, 0.5f);
        return screen;
    }

    private static SceneObject Tutorial()
    {
        var screen = Screen("Tutorial");
        Backdrop(screen, "Dim", UiLook.Dim).GetComponent<UiImage>()!.BlocksPointer = false;
        var hand = Image(screen, "Hand", UiLook.HandIcon, Center, new Vector2(0, -120), new Vector2(260, 260)).Wide(Center, new Vector2(0, -150), new Vector2(240, 240));
        hand.BlocksPointer = false;
        Animate(hand.SceneObject, ("Bounce", Bounce)).DefaultState = "Bounce";
        Image(screen, "Card", UiLook.Card, Center, new Vector2(0, 190), new Vector2(1000, 380)).Wide(Center, new Vector2(0, 170), new Vector2(1400, 340)).BlocksPointer = false;
        // The lines keep 50 units off the card's sides, so a long line shrinks before it reaches the edge.
        Text(screen, "Line1", "PASS THE BOMB!", 110, UiLook.Gold, Center, new Vector2(0, 260), new Vector2(900, 160))
            .Wide(Center, new Vector2(0, 250), new Vector2(1300, 130)).ShrinkToFit = true;
        var words = screen.AddComponent<TutorialWords>();
        words.how = Text(screen, "Line2", TutorialWords.HOW, 56, UiLook.White, Center, new Vector2(0, 110), new Vector2(900, 160))
            .Wide(Center, new Vector2(0, 100), new Vector2(1300, 140));
        words.how.ShrinkToFit = true;
        words.begin = Text(screen, "Line3", TutorialWords.BEGIN, 50, UiLook.White, Bottom, new Vector2(0, 300), new Vector2(960, 90))
            .Wide(Bottom, new Vector2(0, 170), new Vector2(1400, 80));
        // Between the hand and the last line, on a card of its own: how to read the gauge over the bomb.
        // Wide, there is no room under the hand, so it stands beside it.
        var gaugeCard = Image(screen, "GaugeCard", UiLook.Card, Center, new Vector2(0, -365), new Vector2(1000, 200))
            .Wide(Center, new Vector2(520, -150), new Vector2(640, 240));
        gaugeCard.BlocksPointer = false;
        var gauge = Text(gaugeCard.SceneObject, "Gauge", TutorialWords.GAUGE, 48, UiLook.White, Center, Vector2.Zero, new Vector2(940, 170))
            .Wide(Center, Vector2.Zero, new Vector2(600, 210));
        gauge.ShrinkToFit = true;
        words.begin.ShrinkToFit = true;
        // A pad's A drawn over the line that names it, between it and the hand, while a pad is plugged in.
        PadIcons.Add(screen, "PadIcon", Bottom, new Vector2(0, 400), 90);
        return screen;
    }

    private static SceneObject Pause()
    {
        var screen = Screen("Pause");
        var pause = screen.AddComponent<UIPause>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // The buttons stand 60 units apart, so the focus mark (28 units round a button) never reaches the next one
        // nor the line of who paused. Wide, OPTIONS and MAIN MENU share a row under RESUME.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, Vector2.Zero, new Vector2(820, 960))
            .Wide(Center, new Vector2(0, 40), new Vector2(1300, 720)).SceneObject;
        Text(panel, "Title", "PAUSED", 110, UiLook.Ink, Top, new Vector2(0, -60), new Vector2(700, 150))
            .Wide(Top, new Vector2(0, -40), new Vector2(700, 140)).ShadowColor = default;
        pause.resume = Button(panel, "Resume", "RESUME", UiLook.Green, Bottom, new Vector2(0, 470), new Vector2(560, 170), 70)
            .Wide(Bottom, new Vector2(0, 270), new Vector2(560, 170));
        pause.options = Button(panel, "Options", "OPTIONS", UiLook.Blue, Bottom, new Vector2(0, 270), new Vector2(560, 140), 60)
            .Wide(Bottom, new Vector2(-310, 70), new Vector2(560, 140));
        pause.mainMenu = Button(panel, "MainMenu", "MAIN MENU", UiLook.Orange, Bottom, new Vector2(0, 70), new Vector2(560, 140), 60)
            .Wide(Bottom, new Vector2(310, 70), new Vector2(560, 140));
        // Who paused an online match, under the title.
        pause.pausedBy = Text(panel, "PausedBy", "", 46, UiLook.Ink, Top, new Vector2(0, -212), new Vector2(760, 60))
            .Wide(Top, new Vector2(0, -190), new Vector2(1100, 60));
        pause.pausedBy.ShadowColor = default;
        return screen;
    }

    private static SceneObject Result()
    {
        // Stored hidden: its show handling needs the controller's reference to it, made after loading.
        var screen = Screen("Result").Inactive();
        var result = screen.AddComponent<UIResult>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Wide, the lines run across the top, the stars sit on the left and the buttons on the right. The buttons
        // and the skip offer stand far enough apart for the focus mark (28 units round a button) to reach none of the others.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 40), new Vector2(900, 1400))
            .Wide(Center, new Vector2(0, 60), new Vector2(1600, 940)).SceneObject;
        result.title = Text(panel, "Title", "STAGE OVER", 100, UiLook.Ink, Top, new Vector2(0, -50), new Vector2(800, 140))
            .Wide(Top, new Vector2(0, -40), new Vector2(1300, 120));
        result.title.ShadowColor = default;
        result.title.ShrinkToFit = true;
        result.summary = Text(panel, "Summary", "", 54, UiLook.Ink, Top, new Vector2(0, -190), new Vector2(820, 70))
            .Wide(Top, new Vector2(0, -160), new Vector2(1300, 64));
        result.summary.ShadowColor = default;
        result.summary.ShrinkToFit = true;
        result.standing = Text(panel, "Standing", "", 46, UiLook.Ink, Top, new Vector2(0, -262), new Vector2(820, 64))
            .Wide(Top, new Vector2(0, -228), new Vector2(1300, 60));
        result.standing.ShadowColor = default;
        result.standing.ShrinkToFit = true;
        result.nextStar = Text(panel, "NextStar", "", 48, UiLook.Ink, Top, new Vector2(0, -330), new Vector2(820, 64))
            .Wide(Top, new Vector2(0, -292), new Vector2(1300, 60));
        result.nextStar.ShadowColor = default;
        result.nextStar.ShrinkToFit = true;

        // The screen puts the stars at their place, or 150 higher with the skip offer below them.
        var place = Box(panel, "StarsPlace", Center, new Vector2(0, -40), new Vector2(800, 260)).Wide(Center, new Vector2(-380, -190), new Vector2(800, 260));
        var stars = Box(place, "Stars", Center, Vector2.Zero, new Vector2(800, 260));
        result.stars = stars;
        result.anim = Animate(stars, ("Star1", StarPop));
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 250f;
            var y = i == 1 ? 40f : 0f;
            Image(stars, "Slot" + i, UiLook.StarSlot, Center, new Vector2(x, y), new Vector2(220, 220));
            var star = Image(stars, "Star" + i, UiLook.StarOn, Center, new Vector2(x, y), new Vector2(230, 230)).SceneObject.Inactive();
            result.star[i] = star;
        }
        result.thresholds = Text(stars, "Thresholds", "", 40, UiLook.Ink, Center, new Vector2(0, -165), new Vector2(800, 56));
        result.thresholds.ShadowColor = default;
        result.thresholds.ShrinkToFit = true;

        // Under the stars' lines, above the skip offer and play on: empty unless an assist was on.
        result.assists = Text(panel, "Assists", "", 36, UiLook.Ink, Top, new Vector2(0, -398), new Vector2(820, 48))
            .Wide(Top, new Vector2(-380, -868), new Vector2(700, 48));
        result.assists.ShadowColor = default;
        result.assists.ShrinkToFit = true;
        result.resume = Button(panel, "Resume", "PLAY ON", UiLook.Green, Bottom, new Vector2(0, 240), new Vector2(600, 170), 72)
            .Wide(Bottom, new Vector2(380, 225), new Vector2(600, 170));
        result.mainMenu = Button(panel, "MainMenu", "MAIN MENU", UiLook.Blue, Bottom, new Vector2(0, 40), new Vector2(600, 140), 60)
            .Wide(Bottom, new Vector2(380, 40), new Vector2(600, 140));
        // Enter plays on, as it always has, though the skip offer above comes first in reading order.
        result.resume.DefaultFocus = true;
        var offer = Box(panel, "SkipOffer", Center, new Vector2(0, -180), new Vector2(700, 140)).Wide(Bottom, new Vector2(380, 430), new Vector2(700, 140)).Inactive();
        result.adsObj = offer;
        result.ads = Button(offer, "SkipAd", "WATCH: SKIP STAGE", UiLook.Orange, Center, Vector2.Zero, new Vector2(700, 130), 54);
        return screen;
    }

    private static SceneObject Leave()
    {
        var screen = Screen("Leave");
        var leave = screen.AddComponent<UILeave>();
        Backdrop(screen, "Dim", UiLook.Dim);
        var panel = Image(screen, "Panel", UiLook.Panel, Center, Vector2.Zero, new Vector2(860, 620)).Wide(Center, new Vector2(0, 40), new Vector2(1000, 560)).SceneObject;
        Text(panel, "Question", "Quit the game?", 90, UiLook.Ink, Top, new Vector2(0, -90), new Vector2(800, 150)).ShadowColor = default;
        leave.yes = Button(panel, "Yes", "YES", UiLook.Pink, Bottom, new Vector2(-190, 100), new Vector2(320, 160), 70)
            .Wide(Bottom, new Vector2(-220, 90), new Vector2(340, 160));
        leave.no = Button(panel, "No", "NO", UiLook.Green, Bottom, new Vector2(190, 100), new Vector2(320, 160), 70)
            .Wide(Bottom, new Vector2(220, 90), new Vector2(340, 160));
        // A stray Enter should keep the player in the game, not end it.
        leave.no.DefaultFocus = true;
        return screen;
    }

    private static SceneObject StageSelect()
    {
        var screen = Screen("StageSelect");
        var select = screen.AddComponent<UIStageSelect>();
        Backdrop(screen, "Dim", UiLook.Dim);
        Text(screen, "Title", "STAGES", 120, UiLook.White, Top, new Vector2(0, -90), new Vector2(900, 170))
            .Wide(Top, new Vector2(0, -20), new Vector2(900, 150));
        // Wide, ten tiles a row in five rows, a little smaller so the rows keep off the window's sides. The
        // gaps leave room for the focus mark round a tile.
        var grid = Box(screen, "Grid", Top, new Vector2(0, -270), new Vector2(1040, 1420)).Wide(Top, new Vector2(0, -160), new Vector2(1900, 690));
        var cells = UiGrid.Add(grid, 5, new Vector2(180, 128), new Vector2(18, 14));
        cells.WideColumns = 10;
        cells.WideCellSize = new Vector2(166, 120);
        cells.WideSpacing = new Vector2(12, 12);
        select.panelStage = grid.Transform;
        // Under the grid: why the first locked tile is locked (the tiles themselves never take a press).
        select.lockHint = Text(screen, "LockHint", "", 44, UiLook.White, Bottom, new Vector2(0, 176), new Vector2(1000, 56))
            .Wide(Bottom, new Vector2(0, 158), new Vector2(1400, 56));
        select.lockHint.ShrinkToFit = true;
        select.mainMenu = Button(screen, "MainMenu", "BACK", UiLook.Pink, Bottom, new Vector2(0, 22), new Vector2(440, 124), 62)
            .Wide(Bottom, new Vector2(0, 24), new Vector2(440, 106));
        return screen;
    }

    private static SceneObject StageTile()
    {
        var tile = new SceneObject("StageButton");
        UiRect.Centered(tile, Vector2.Zero, new Vector2(180, 128));
        var stageButton = tile.AddComponent<StageButton>();
        var face = new SceneObject("Face", tile);
        UiRect.Stretched(face);
        stageButton.unlocked = face.AddComponent<UiButton>();
        stageButton.unlocked.Sprites = UiLook.Tile;
        stageButton.unlocked.FocusMark = UiLook.FocusMarkTight;
        stageButton.levelText = Text(face, "Number", "1", 56, UiLook.White, Center, new Vector2(0, 14), new Vector2(170, 70));
        var padlock = Box(face, "Lock", TopRight, new Vector2(-7, -7), new Vector2(32, 42)).Inactive();
        Image(padlock, "Shackle", UiLook.LockShackle, Top, Vector2.Zero, new Vector2(24, 24)).BlocksPointer = false;
        Image(padlock, "Body", UiLook.LockBody, Bottom, Vector2.Zero, new Vector2(32, 26)).BlocksPointer = false;
        stageButton.lockMark = padlock;
        var panel = Box(face, "StarPanel", Bottom, new Vector2(0, 8), new Vector2(160, 44)).Inactive();
        stageButton.starPanel = panel;
        for (var i = 0; i < 3; i++)
        {
            Image(panel, "Slot" + i, UiLook.StarSlot, Center, new Vector2((i - 1) * 48, 0), new Vector2(42, 42)).BlocksPointer = false;
            var star = Image(panel, "Star" + i, UiLook.StarOn, Center, new Vector2((i - 1) * 48, 0), new Vector2(44, 44));
            star.BlocksPointer = false;
            stageButton.star[i] = star.SceneObject.Inactive();
        }
        return tile;
    }
}
