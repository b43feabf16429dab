/*
 * Builds the scene that is not a level: the camera and, for the full game, the interface and
 * services that stay while levels come and go. Create wraps the camera set-up in a scene
 * definition and can run one extra step on it; Game passes AddGame as that step. AddGame makes the
 * level manager, gives it the menu's buttons, then calls one Add method for each screen or group
 * of controls. They share the root object, the manager and the sort orders, and place things
 * through Element, RoundButton and TextButton. The order of calls matters, as some steps use what
 * earlier ones made.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>The scene that is not a level: the persistent camera and what lives for the whole run.</summary>
public static class StartScene
{
    public const string Name = "Start";

    // Layout in reference pixels of a 720-pixel-high screen; the UI scales with the window's height.
    private const float CornerMargin = 24f;
    /// <summary>
    /// Also fixes the origin of the menu column: TopRight puts slot 0 at 24 + 72 / 2 = 60 pixels
    /// from both edges, and the lower slots share that centre line although their buttons are 64
    /// wide.
    /// </summary>
    private const float ToggleSize = 72f;
    private const float ColumnButtonSize = 64f;
    /// <summary>
    /// Measured from centre to centre, so it has to stay above ColumnButtonSize: 80 - 64 leaves 16
    /// pixels between column buttons. Below the larger button in slot 0 the gap is 12, from its
    /// lower edge at 96 to the next upper edge at 108.
    /// </summary>
    private const float ColumnStep = 80f;
    private const float ChangerSize = 96f;
    /// <summary>
    /// Half the distance between the previous and next buttons; restart and home view stand at
    /// twice this value. The inner edges of the changers are at 150 - 96 / 2 = 102 from the middle,
    /// which just leaves room for the 200-pixel level label.
    /// </summary>
    private const float ChangerSpread = 150f;
    /// <summary>
    /// Height of the row's centres above the lower edge. The notice and the no-win panel are placed
    /// 150 above it, at 230, so a change here moves them as well.
    /// </summary>
    private const float BottomRow = 80f;

    /// <summary>
    /// Higher orders are drawn over lower ones, and the gaps leave room for small offsets. The menu
    /// uses 10 and 11, the focus ring, caption and no-win panel 39 to 44, the notice 89, the
    /// sponsor screen 90 and 91, the card 95 and 96, the save notice 105 and 106. A new offset must
    /// not reach into the next layer.
    /// </summary>
    private const int MenuSort = 10;
    private const int BannerSort = 40;
    private const int CardSort = 95;
    private const int SponsorSort = 90;
    /// <summary>
    /// Over the menu, the sponsor screen and the completion card, so an opaque cover hides them
    /// all; the save notice and the splash stay visible above it.
    /// </summary>
    private const int FaderSort = 100;
    private const int NoticeSort = 105;
    private const int SplashSort = 110;

    private static readonly Color ButtonFace = new(1f, 1f, 1f, 0.94f);
    private static readonly Color IconColor = Color.FromBytes(64, 74, 96);
    /// <summary>
    /// The three tints work on top of the image's own colour, which is why Tint uses white for the
    /// normal state: it leaves a face or an icon coloured as it is.
    /// </summary>
    private static readonly Color HoverTint = new(0.9f, 0.93f, 1f, 1f);
    private static readonly Color PressedTint = new(0.72f, 0.76f, 0.84f, 1f);
    private static readonly Color DisabledTint = new(1f, 1f, 1f, 0.4f);

    /// <summary>The camera object alone; <paramref name="extras"/> adds to it.</summary>
    public static SceneDefinition Create(Action<World, SceneObject>? extras = null) => new(Name, world =>
    {
        // Runs when the scene is built for a world; calling Create makes no objects by itself.
        var cam = new SceneObject(world, "Main Camera");
        cam.AddComponent<MainCameraMarker>();
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = GameAssets.Background;
        camera.Bloom = true;
        cam.AddComponent<SwipeManager>();
        cam.AddComponent<ArcBall>();
        cam.AddComponent<LineSolution>();
        // Position and rotation come from one calculation and belong together, so a different
        // starting view is made by changing the angles passed in, not by editing one of the two
        // results.
        var (pos, rot) = LevelBuilder.CameraPose(LevelBuilder.DefaultCameraEuler);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        // Last, so that the extra step finds a complete camera: AddGame fetches the ArcBall added
        // above and hands it to the level manager.
        extras?.Invoke(world, cam);
    });

    /// <summary>The game's start scene: camera, level manager, menu, fader, splash and services.</summary>
    public static SceneDefinition Game(GameLinks? links = null, bool deletePrefs = false, LevelPars? pars = null, LevelHints? hints = null) =>
        Create((world, cam) => AddGame(world, cam, links ?? GameLinks.Default, deletePrefs, pars, hints));

    /// <summary>
    /// By now null links have been replaced with the defaults. Null pars or hints are passed on as
    /// they are to the level select and the hint marker.
    /// </summary>
    private static void AddGame(World world, SceneObject cam, GameLinks links, bool deletePrefs, LevelPars? pars, LevelHints? hints)
    {
        cam.AddComponent<NarrowScreenWidening>();
        AddColorSchemes(world, cam);

        // Everything below this root outlives the level scenes.
        var root = new SceneObject(world, "Game");
        root.AddComponent<KeepAcrossLoads>();

        // The manager comes first: its set-up hides the menu buttons before they are set up.
        var managerObject = Child(world, root, "LevelManager");
        var manager = managerObject.AddComponent<LevelManager>();
        manager.DeleteProgressOnStart = deletePrefs;
        manager.ArcBall = cam.GetComponent<ArcBall>();

        // The toggle shares slot 0 with the sound button made below. They can have the same place
        // because the column takes over from the toggle while the menu is open.
        var toggle = RoundButton(world, managerObject, "Menu Toggle", "menu", TopRight(0), ToggleSize);
        toggle.Button.OnClick.AddListener(toggle.Object.AddComponent<MenuToggle>().TurnMenuOn);
        manager.MenuToggle = toggle.Object;

        var prev = RoundButton(world, managerObject, "Previous", "previous", BottomCentre(-ChangerSpread), ChangerSize);
        var prevChanger = prev.Object.AddComponent<LevelChanger>();
        prevChanger.IsNext = false;
        prev.Button.OnClick.AddListener(prevChanger.ChangeLevel);
        manager.PreviousButton = prev.Object;

        // Starts with the same left-pointing icon as its neighbour; NextLevelIcon below is given
        // this image and the sprites for its two states.
        var next = RoundButton(world, managerObject, "Next", "previous", BottomCentre(ChangerSpread), ChangerSize);
        var nextChanger = next.Object.AddComponent<LevelChanger>();
        nextChanger.IsNext = true;
        next.Button.OnClick.AddListener(nextChanger.ChangeLevel);
        var icon = next.Icon.SceneObject.AddComponent<NextLevelIcon>();
        icon.LevelManager = manager;
        icon.Image = next.Icon;
        // Mirrored, the left arrow points on: the next level is open. The video says it costs one.
        icon.OpenSprite = SpriteFor(world, "previous");
        icon.VideoSprite = SpriteFor(world, "video");
        // A child of the next button, yet placed in the middle of the screen's bottom row:
        // positions are measured from the screen anchor, not from the parent. One order above the
        // menu faces, like the icons.
        var label = Element<Text>(world, next.Object, "Level", BottomAnchor, new Vector2(0f, BottomRow), new Vector2(200f, 60f), MenuSort + 1);
        label.FontSize = 34f;
        label.Color = IconColor;
        label.Value = "Level 1";
        label.SceneObject.AddComponent<LevelLabel>().LevelManager = manager;
        manager.NextButton = next.Object;
        manager.LevelChangers = new[] { nextChanger, prevChanger };

        // The column that replaces the menu button while the menu is open.
        var sound = RoundButton(world, root, "Sound", "sound-on", TopRight(0), ColumnButtonSize, iconOnButton: true);
        sound.Button.OnClick.AddListener(sound.Object.AddComponent<SoundButton>().Change);
        manager.SoundButton = sound.Object;

        // The next free place in the column. Each button takes the current value and moves it on,
        // and a link that is left out takes none, so the column closes up: without the info link,
        // rate gets slot 3 instead of 4.
        int slot = 1;
        var levels = RoundButton(world, root, "Levels", "levels", TopRight(slot++), ColumnButtonSize);
        // No listener is added here. AddPlayerAids connects the click once the level select
        // exists, which is why this button is passed to it.
        manager.LevelsButton = levels.Object;

        var full = RoundButton(world, root, "Full Screen", "fullscreen", TopRight(slot++), ColumnButtonSize);
        full.Button.OnClick.AddListener(full.Object.AddComponent<FullScreenToggle>().Toggle);
        manager.FullScreenButton = full.Object;

        // A link that leads only to a placeholder address is left out of the menu.
        if (!ExternalLinks.IsPlaceholder(links.InfoUrl))
        {
            // When a link is left out, the manager's matching property is not assigned; this holds
            // for InfoButton here and for MoreButton and PrivacyPolicyButton below. Code that goes
            // through the menu's buttons must allow for that.
            var info = RoundButton(world, root, "Info", "info", TopRight(slot++), ColumnButtonSize);
            var infoLink = info.Object.AddComponent<InfoLink>();
            infoLink.Url = links.InfoUrl;
            info.Button.OnClick.AddListener(infoLink.Open);
            manager.InfoButton = info.Object;
        }

        // Both store ids are handed over, and the choice between them is left to RateLink.
        var rate = RoundButton(world, root, "Rate", "star", TopRight(slot++), ColumnButtonSize);
        var rateLink = rate.Object.AddComponent<RateLink>();
        rateLink.PlayStoreRateId = links.PlayStoreRateId;
        rateLink.IosRateId = links.IosRateId;
        rate.Button.OnClick.AddListener(rateLink.Open);
        manager.RateButton = rate.Object;

        if (!ExternalLinks.IsPlaceholder(links.MoreUrl))
        {
            var more = RoundButton(world, root, "More", "more", TopRight(slot++), ColumnButtonSize);
            var moreLink = more.Object.AddComponent<MoreGamesLink>();
            moreLink.Url = links.MoreUrl;
            more.Button.OnClick.AddListener(moreLink.Open);
            manager.MoreButton = more.Object;
        }

        // With both optional links present this is slot 6, centred 60 + 6 * 80 = 540 below the top
        // with its lower edge at 572. On the 720-pixel reference height the hint button begins at
        // 608, so a further entry in slot 7, from 588 to 652, would overlap it.
        var quit = RoundButton(world, root, "Quit", "quit", TopRight(slot++), ColumnButtonSize);
        quit.Button.OnClick.AddListener(quit.Object.AddComponent<QuitCommand>().Quit);
        manager.QuitButton = quit.Object;

        // The publisher's two links, top left, shown with the menu.
        var adsObject = Child(world, root, "Ads");
        var adsComponent = adsObject.AddComponent<PublisherAds>();
        // Works like the slot count on the right: without a privacy link, customer service moves
        // up to row 0, from 102 to 46 pixels below the top.
        int row = 0;
        if (!ExternalLinks.IsPlaceholder(links.PrivacyPolicyUrl))
        {
            var privacy = TextButton(world, root, "Privacy Policy", "Privacy policy", TopLeft(row++));
            privacy.Button.OnClick.AddListener(adsComponent.OpenPrivacyPolicy);
            manager.PrivacyPolicyButton = privacy.Object;
            privacy.Object.SetActive(false); // a menu item: hidden until the menu first opens
        }
        var service = TextButton(world, root, "Customer Service", "Customer service", TopLeft(row));
        service.Button.OnClick.AddListener(adsComponent.OpenCustomerService);
        // The ads component and the manager both hold this same object, so a change of its
        // visibility by one is seen by the other.
        adsComponent.CustomerServiceButton = service.Object;
        manager.CustomerServiceButton = service.Object;
        service.Object.SetActive(false);

        // The sound switch applies the saved setting at set-up, though the manager has hidden it.
        Child(world, root, "Set Up Hidden").AddComponent<SetUpHidden>().Targets = new[] { sound.Object };

        Child(world, root, "Music").AddComponent<MusicHelper>();

        var screen = Child(world, root, "Screen");
        screen.AddComponent<FrameRate>();
        var fps = screen.AddComponent<FpsAdjuster>();
        var touches = screen.AddComponent<TouchEvents>();
        // The adjuster hears of touches through these two listeners. They belong together: without
        // the second it would learn that a touch began but not that it ended.
        touches.PointerDown.AddListener(fps.Touched);
        touches.PointerUp.AddListener(fps.UnTouched);

        // Must come before AddHint, which searches below the root for the ScreenNotice made here;
        // in the other order the search would find none.
        AddPlayerAids(world, root, manager, levels, pars);
        AddBoardControls(world, root, manager);
        AddHint(world, root, manager, hints);
        AddKeyboardPlay(world, root, manager);
        AddSponsorScreen(world, root);
        AddCompletionCard(world, root, manager);
        AddFader(world, root);
        AddSaveProblemNotice(world, root);
        AddSplash(world, root);

        // Stands at the top level instead of below the Game root, under the name that the bridge
        // class itself defines. Take the name from that constant if anything has to find the
        // object.
        new SceneObject(world, WebPortalBridge.ObjectName).AddComponent<WebPortalBridge>();
    }

    // ---- where am I, the level select, captions, notices ---------------------------------------

    private static void AddPlayerAids(World world, SceneObject root, LevelManager manager,
        (SceneObject Object, Button Button, Image Icon) levelsButton, LevelPars? pars)
    {
        var bottomLeft = new Vector2(0f, 0f);
        // Positions give an element's centre, so half the box is added to the margin: 24 + 60 puts
        // the left edge of the 120-pixel box at 24.
        var position = Element<Text>(world, root, "Level Position", bottomLeft, new Vector2(CornerMargin + 60f, CornerMargin + 14f), new Vector2(120f, 32f), MenuSort);
        position.FontSize = 22f;
        position.Color = IconColor.WithAlpha(0.8f);
        position.Align = TextAlign.Left;
        position.SceneObject.AddComponent<LevelPositionLabel>().LevelManager = manager;

        // The component sits on the parent and is handed the child that holds the text, so the
        // text can be switched off without switching off the component. The caption, notice,
        // completion card, sponsor screen and save notice are built the same way.
        var quit = Child(world, root, "Quit Hint");
        var quitHint = quit.AddComponent<QuitHint>();
        quitHint.LevelManager = manager;
        // Spans 76 to 112 pixels below the top edge. The caption panel ends at 66, so both can be
        // on screen without overlapping.
        var quitText = Element<Text>(world, quit, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -(CornerMargin + 70f)), new Vector2(400f, 36f), MenuSort + 1);
        quitText.Value = QuitHint.Message;
        quitText.FontSize = 24f;
        quitText.Color = IconColor;
        quitHint.Hint = quitText.SceneObject;

        var caption = Child(world, root, "Caption");
        var banner = caption.AddComponent<CaptionBanner>();
        // Along the top edge, where no board reaches (a test holds every shipped level to it).
        var topCentre = new Vector2(0.5f, 1f);
        var captionAt = new Vector2(0f, -(CornerMargin + 20f));
        var captionPanel = Element<Image>(world, caption, "Panel", topCentre, captionAt, new Vector2(760f, 44f), BannerSort);
        captionPanel.Sprite = SpriteFor(world, "rounded");
        captionPanel.Color = ButtonFace.WithAlpha(0.85f);
        captionPanel.RaycastTarget = false;
        var captionText = Element<Text>(world, captionPanel.SceneObject, "Text", topCentre, captionAt, new Vector2(760f, 44f), BannerSort + 1);
        captionText.FontSize = 22f;
        captionText.Color = IconColor;
        banner.Panel = captionPanel.SceneObject;
        banner.Message = captionText;

        var notice = Child(world, root, "Notice");
        var screenNotice = notice.AddComponent<ScreenNotice>();
        // One order below the sponsor screen, for the panel and its text alike, so the sponsor's
        // backdrop covers both. Raising the text by one, as elsewhere, would put it level with
        // that backdrop.
        var noticePanel = Element<Image>(world, notice, "Panel", BottomAnchor, new Vector2(0f, BottomRow + 150f), new Vector2(760f, 48f), SponsorSort - 1);
        noticePanel.Sprite = SpriteFor(world, "rounded");
        noticePanel.Color = new Color(0.2f, 0.22f, 0.3f, 0.92f);
        noticePanel.RaycastTarget = false;
        var noticeText = Element<Text>(world, noticePanel.SceneObject, "Text", BottomAnchor, new Vector2(0f, BottomRow + 150f), new Vector2(760f, 48f), SponsorSort - 1);
        noticeText.FontSize = 22f;
        noticeText.Color = Color.White;
        screenNotice.Panel = noticePanel.SceneObject;
        screenNotice.Message = noticeText;

        var select = Child(world, root, "Levels Screen").AddComponent<LevelSelect>();
        select.LevelManager = manager;
        select.Pars = pars;
        select.TileSprite = SpriteFor(world, "rounded");
        select.PanelSprite = SpriteFor(world, "square");
        levelsButton.Button.OnClick.AddListener(select.Toggle);
        manager.LevelSelect = select;
    }

    // Restart and camera home in the menu's bottom row, beside previous and next; undo and redo are keys.
    private static void AddBoardControls(World world, SceneObject root, LevelManager manager)
    {
        var controls = Child(world, root, "Board Controls");
        var history = controls.AddComponent<UndoHistory>();
        history.LevelManager = manager;
        var home = controls.AddComponent<CameraHome>();
        // Centred 300 pixels left of the middle, with home view at 300 on the right. The inner
        // edge at 268 stays 70 clear of the changer's outer edge at 198.
        var restart = RoundButton(world, controls, "Restart", "restart", BottomCentre(-ChangerSpread * 2f), ColumnButtonSize);
        restart.Button.OnClick.AddListener(() => history.Restart());
        var view = RoundButton(world, controls, "Home View", "home", BottomCentre(ChangerSpread * 2f), ColumnButtonSize);
        view.Button.OnClick.AddListener(() =>
        {
            // The menu is closed before the camera moves, so the view returns with the board
            // uncovered.
            manager.TurnMenu(false);
            home.GoHome();
        });
        // The manager is not given these two buttons, so this component is what ties them to the
        // menu. The hint button is handled the same way.
        var follow = controls.AddComponent<ShowWithMenu>();
        follow.LevelManager = manager;
        follow.Targets = new[] { restart.Object, view.Object };
    }

    private static void AddHint(World world, SceneObject root, LevelManager manager, LevelHints? hints)
    {
        var o = Child(world, root, "Hint");
        var marker = o.AddComponent<HintMarker>();
        marker.LevelManager = manager;
        marker.Hints = hints;
        marker.Notice = root.GetComponentInChildren<ScreenNotice>();

        // A menu item at the bottom right, clear of the menu column and the level changers.
        var button = RoundButton(world, o, "Hint Button", "hint", (new Vector2(1f, 0f), new Vector2(-(CornerMargin + ColumnButtonSize / 2f), BottomRow)), ColumnButtonSize);
        button.Button.OnClick.AddListener(marker.Ask);
        var withMenu = o.AddComponent<ShowWithMenu>();
        withMenu.LevelManager = manager;
        withMenu.Targets = new[] { button.Object };

        // Low on the screen, where the notices go, and not in the pointer's way but for its button.
        float y = BottomRow + 150f;
        var panel = Element<Image>(world, o, "No Win", BottomAnchor, new Vector2(0f, y), new Vector2(640f, 64f), BannerSort + 2);
        panel.Sprite = SpriteFor(world, "rounded");
        panel.Color = new Color(0.2f, 0.22f, 0.3f, 0.94f);
        panel.RaycastTarget = false;
        // Text and button share the 640-pixel panel, which runs from -300 - 20 to 300 + 20. The
        // text covers -300 to 80 and the 220-pixel button 80 to 300, so widening either means
        // moving the other.
        var message = Element<Text>(world, panel.SceneObject, "Text", BottomAnchor, new Vector2(-110f, y), new Vector2(380f, 40f), BannerSort + 3);
        message.Value = HintMarker.NoWinMessage;
        message.FontSize = 24f;
        message.Color = Color.White;
        var restart = TextButton(world, panel.SceneObject, "No Win Restart", "Restart", (BottomAnchor, new Vector2(190f, y)));
        // TextButton builds at the menu's orders 10 and 11, which would leave the button behind
        // this panel at 42. Face and caption are therefore raised to 43 and 44, keeping the
        // caption over the face.
        restart.Object.GetComponent<Image>()!.SortOrder = BannerSort + 3;
        restart.Object.GetComponentInChildren<Text>()!.SortOrder = BannerSort + 4;
        restart.Button.OnClick.AddListener(marker.Restart);
        marker.NoWinPanel = panel.SceneObject;
    }

    private static void AddKeyboardPlay(World world, SceneObject root, LevelManager manager)
    {
        var o = Child(world, root, "Keyboard");
        var focus = o.AddComponent<KeyboardFocus>();
        focus.LevelManager = manager;
        // Anchor and position are zero because the ring has no fixed place; KeyboardFocus is
        // handed the image below. Order 39 puts it over the menu and just under the caption. It
        // takes no pointer input, so it cannot get in the way of a tap on what it surrounds.
        var ring = Element<Image>(world, o, "Focus Ring", Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f), BannerSort - 1);
        ring.Sprite = SpriteFor(world, "ring");
        ring.Color = KeyboardFocus.RingColor;
        ring.RaycastTarget = false;
        focus.Ring = ring;
        o.AddComponent<KeyboardOrbit>().LevelManager = manager;
    }

    private static void AddCompletionCard(World world, SceneObject root, LevelManager manager)
    {
        var o = Child(world, root, "Completion");
        var card = o.AddComponent<CompletionCard>();
        var panel = Element<Image>(world, o, "Card", Centre, Vector2.Zero, new Vector2(520f, 300f), CardSort);
        panel.Sprite = SpriteFor(world, "rounded");
        panel.Color = new Color(1f, 1f, 1f, 0.96f);
        panel.RaycastTarget = false;
        // Adds one centred line to the card, y pixels from its middle, in a box 16 pixels taller
        // than the font size. The lowest line, at -90 with size 28, ends at -112, inside the
        // card's lower edge at -150.
        Text Line(string name, float y, float size)
        {
            var t = Element<Text>(world, panel.SceneObject, name, Centre, new Vector2(0f, y), new Vector2(500f, size + 16f), CardSort + 1);
            t.FontSize = size;
            t.Color = IconColor;
            return t;
        }
        // The heading's text is fixed, so no reference is kept. The next three lines start without
        // text and go to the card, which has to fill them.
        Line("Heading", 95f, 40f).Value = "You reached the end";
        card.Levels = Line("Levels", 20f, 28f);
        card.Taps = Line("Taps", -35f, 28f);
        card.Time = Line("Time", -90f, 28f);
        card.Panel = panel.SceneObject;

        // Made after the card because it needs the finished component; it links the card to the
        // level manager.
        var record = Child(world, root, "Play Record").AddComponent<PlayRecord>();
        record.LevelManager = manager;
        record.Card = card;
    }

    // ---- the cover, the splash, the sponsor screen --------------------------------------------

    private static void AddFader(World world, SceneObject root)
    {
        var o = Child(world, root, "Fader");
        var image = o.AddComponent<Image>();
        // Covers the whole screen, so the image is added directly and not through Element, which
        // pins an element of fixed size to one point.
        image.Stretch();
        image.Sprite = SpriteFor(world, "square");
        image.Color = GameAssets.Background;
        // Its own material: the fades run on its alpha. Opaque until the first level is revealed.
        image.Material = new Material("fader");
        // Unlike the sponsor backdrop, the cover takes no pointer input, so it does not block taps
        // by itself even while opaque.
        image.RaycastTarget = false;
        image.SortOrder = FaderSort;
        o.AddComponent<ScreenFader>();
    }

    // Above the cover: a save can fail while the first level is still coming in.
    private static void AddSaveProblemNotice(World world, SceneObject root)
    {
        var o = Child(world, root, "Save Problem");
        var notice = o.AddComponent<SaveProblemNotice>();
        var top = new Vector2(0.5f, 1f);
        var size = new Vector2(760f, 52f);
        // Spans 144 to 196 pixels below the top, under the caption and the quit hint, which ends
        // at 112.
        var panel = Element<Image>(world, o, "Save Notice", top, new Vector2(0f, -170f), size, NoticeSort);
        panel.Sprite = SpriteFor(world, "rounded");
        panel.Color = new Color(0.12f, 0.14f, 0.2f, 0.9f);
        panel.RaycastTarget = false; // the board and the menu under it still take taps
        // All three lines start at the panel's own centre, and nothing in this method spreads
        // them. The notice receives the lines together with the backdrop image and the panel
        // object.
        var lines = new Text[3];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Element<Text>(world, panel.SceneObject, $"Line {i + 1}", top, new Vector2(0f, -170f), new Vector2(size.X, 26f), NoticeSort + 1);
            line.FontSize = 20f;
            line.Color = Color.White;
            lines[i] = line;
        }
        notice.Panel = panel.SceneObject;
        notice.Backdrop = panel;
        notice.Lines = lines;
    }

    private static void AddSplash(World world, SceneObject root)
    {
        var o = Child(world, root, "Splash");
        var splash = o.AddComponent<Splash>();
        splash.PortalLink = o.AddComponent<PortalDemoLink>();
        // The build's one scene that is not a level is this one: the splash is an overlay here, a
        // title card above the board while the first level comes in.
        splash.NextScene = -1;
        // The top-left corner: boards are centred and never reach it, so the card covers none.
        var top = new Vector2(0f, 1f);
        // The box runs from 24 to 104 pixels on both axes. The title's 180-pixel box, centred at
        // 194, begins at 104, so a larger logo means moving the title.
        var logo = Element<Image>(world, o, "Logo", top, new Vector2(CornerMargin + 40f, -(CornerMargin + 40f)), new Vector2(80f, 80f), SplashSort);
        logo.Sprite = SpriteFor(world, "logo");
        logo.Color = GameAssets.Palette[1].WithAlpha(0f); // fades in from nothing
        logo.RaycastTarget = false;
        splash.Logo = logo;
        // Level with the logo's upper half: the title's box is kept no taller than its text.
        var title = Element<Text>(world, o, "Title", top, new Vector2(CornerMargin + 170f, -(CornerMargin + 26f)), new Vector2(180f, 52f), SplashSort);
        title.Value = "Boxwise";
        title.FontSize = 44f;
        title.Color = IconColor;
        splash.Title = title;
    }

    private static void AddSponsorScreen(World world, SceneObject root)
    {
        var o = Child(world, root, "Sponsor");
        var sponsor = o.AddComponent<SponsorScreen>();
        // The backdrop is a component of the panel object itself and the contents are its
        // children, so one reference to the panel covers the whole screen. They use the order just
        // above the backdrop.
        var panel = Child(world, o, "Panel");
        var backdrop = panel.AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Sprite = SpriteFor(world, "square");
        backdrop.Color = new Color(0.12f, 0.14f, 0.2f, 0.94f);
        backdrop.SortOrder = SponsorSort; // takes the pointer: nothing under it can be pressed
        var badge = Element<Image>(world, panel, "Badge", Centre, new Vector2(0f, 150f), new Vector2(120f, 120f), SponsorSort + 1);
        badge.Sprite = SpriteFor(world, "video");
        badge.Color = new Color(1f, 1f, 1f, 0.9f);
        badge.RaycastTarget = false;
        var title = Element<Text>(world, panel, "Title", Centre, new Vector2(0f, 40f), new Vector2(900f, 60f), SponsorSort + 1);
        title.Value = "A short word from our sponsor";
        title.FontSize = 40f;
        title.Color = Color.White;
        // Starts without text; SponsorScreen gets this element as its Countdown.
        var count = Element<Text>(world, panel, "Countdown", Centre, new Vector2(0f, -70f), new Vector2(300f, 120f), SponsorSort + 1);
        count.FontSize = 96f;
        count.Color = Color.White;
        var note = Element<Text>(world, panel, "Note", Centre, new Vector2(0f, -170f), new Vector2(900f, 40f), SponsorSort + 1);
        note.Value = "The next level opens when the countdown ends";
        note.FontSize = 22f;
        note.Color = new Color(1f, 1f, 1f, 0.7f);
        sponsor.Panel = panel;
        sponsor.Countdown = count;
    }

    /// <summary>
    /// Gives the colour changer the shared wall material and fills scheme slots 0 to 3, so its
    /// array must have room for at least four.
    /// </summary>
    private static void AddColorSchemes(World world, SceneObject cam)
    {
        var colors = cam.AddComponent<ColorChanger>();
        colors.Walls = world.Assets.Load<Material>(GameAssets.WallMaterial);
        // Nothing applies a scheme; each is a darker mood for the walls, and as a scheme's front colour is
        // also the background, every wall face stays dark enough for the light ink of wall buttons.
        colors.Schemes[0] = new ColorScheme(
            new Color32(58, 66, 82, 255), new Color32(104, 114, 134, 255), new Color32(74, 82, 100, 255), new Color32(88, 98, 116, 255),
            new Color32(40, 48, 64, 90), new Color32(88, 98, 116, 255), new Color32(255, 255, 255, 140), new Color32(220, 90, 90, 255));
        // The colours are passed by position. In all four schemes the fourth and the sixth are the
        // same value, here 110, 92, 78, so change them as a pair to keep the pattern. The fifth
        // and the seventh are translucent.
        colors.Schemes[1] = new ColorScheme(
            new Color32(72, 58, 48, 255), new Color32(128, 108, 90, 255), new Color32(96, 80, 68, 255), new Color32(110, 92, 78, 255),
            new Color32(60, 44, 30, 90), new Color32(110, 92, 78, 255), new Color32(255, 250, 240, 140), new Color32(210, 96, 70, 255));
        colors.Schemes[2] = new ColorScheme(
            new Color32(44, 66, 58, 255), new Color32(88, 120, 104, 255), new Color32(62, 90, 78, 255), new Color32(74, 104, 90, 255),
            new Color32(30, 60, 46, 90), new Color32(74, 104, 90, 255), new Color32(245, 255, 250, 140), new Color32(200, 90, 110, 255));
        colors.Schemes[3] = new ColorScheme(
            new Color32(40, 46, 60, 255), new Color32(110, 120, 140, 255), new Color32(60, 68, 84, 255), new Color32(80, 90, 110, 255),
            new Color32(0, 0, 0, 110), new Color32(80, 90, 110, 255), new Color32(200, 220, 255, 120), new Color32(240, 110, 110, 255));
    }

    // ---- building blocks ---------------------------------------------------------------

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors are fractions of the screen with y pointing up: (0.5, 0) is the middle of the lower
    /// edge. Offsets from it are therefore positive, while those from a top anchor are negative.
    /// </summary>
    private static readonly Vector2 BottomAnchor = new(0.5f, 0f);

    /// <summary>The menu column at the top right: slot 0 is the menu button's place.</summary>
    private static (Vector2 Anchor, Vector2 Position) TopRight(int slot) =>
        (Vector2.One, new Vector2(-(CornerMargin + ToggleSize / 2f), -(CornerMargin + ToggleSize / 2f) - slot * ColumnStep));

    /// <summary>
    /// The offset x is counted from the middle of the screen, negative to the left; the height is
    /// the common row.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Position) BottomCentre(float x) => (BottomAnchor, new Vector2(x, BottomRow));

    /// <summary>
    /// The 110 and 22 are half of TextButton's 220 by 44 size, which leaves exactly the corner
    /// margin outside the box. Rows are 56 apart, a gap of 12. A change of the button's size has to
    /// be repeated here.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Position) TopLeft(int row) =>
        (new Vector2(0f, 1f), new Vector2(CornerMargin + 110f, -(CornerMargin + 22f) - row * 56f));

    /// <summary>
    /// Makes an object and hangs it under the parent. With worldPositionStays false the new object
    /// keeps its local transform, so it follows the parent's placement instead of holding its old
    /// place in the world.
    /// </summary>
    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var o = new SceneObject(world, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// Makes a child object with one interface element of a fixed size. A caption or icon that
    /// belongs on its parent is given the parent's anchor and position again, not a zero offset.
    /// </summary>
    private static T Element<T>(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int sort)
        where T : UiElement, new()
    {
        var e = Child(world, parent, name).AddComponent<T>();
        // With both anchors at one point the element does not stretch with the screen, and
        // SizeDelta is its actual size. The centred pivot makes the position mean the element's
        // middle, which the edge offsets in this class rely on.
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = Centre;
        e.AnchoredPosition = position;
        e.SizeDelta = size;
        e.SortOrder = sort;
        return e;
    }

    private static void Tint(Button b)
    {
        b.NormalColor = Color.White;
        b.HighlightedColor = HoverTint;
        b.PressedColor = PressedTint;
        b.DisabledColor = DisabledTint;
    }

    /// <summary>
    /// A round button: a white disc that takes the tints, with the icon drawn over it. With
    /// <paramref name="iconOnButton"/> the icon is the button's own image (its alpha is its state).
    /// </summary>
    private static (SceneObject Object, Button Button, Image Icon) RoundButton(World world, SceneObject parent, string name,
        string icon, (Vector2 Anchor, Vector2 Position) at, float size, bool iconOnButton = false)
    {
        // Here the usual nesting is turned round: the icon is the parent and carries the button,
        // and the disc is its child with a lower order, so it is still drawn behind. The tints
        // then act on the icon, and no IconTint is needed.
        if (iconOnButton)
        {
            var own = Element<Image>(world, parent, name, at.Anchor, at.Position, new Vector2(size, size), MenuSort + 1);
            own.Sprite = SpriteFor(world, icon);
            own.Color = IconColor;
            var disc = Element<Image>(world, own.SceneObject, "Disc", at.Anchor, at.Position, new Vector2(size, size), MenuSort);
            disc.Sprite = SpriteFor(world, "circle");
            disc.Color = ButtonFace;
            var b = own.SceneObject.AddComponent<Button>();
            Tint(b);
            return (own.SceneObject, b, own);
        }
        // In the usual form the disc is the button's object and the icon its child, so the
        // returned object stands for the whole button and the returned image is just the icon.
        var face = Element<Image>(world, parent, name, at.Anchor, at.Position, new Vector2(size, size), MenuSort);
        face.Sprite = SpriteFor(world, "circle");
        face.Color = ButtonFace;
        var button = face.SceneObject.AddComponent<Button>();
        Tint(button);
        // The icon takes 60 percent of the disc, for example 38.4 pixels on a 64-pixel button. It
        // ignores the pointer so that presses reach the disc beneath it.
        var image = Element<Image>(world, face.SceneObject, "Icon", at.Anchor, at.Position, new Vector2(size * 0.6f, size * 0.6f), MenuSort + 1);
        image.Sprite = SpriteFor(world, icon);
        image.Color = IconColor;
        image.RaycastTarget = false;
        // The button's tints act on the disc, the image on its own object, so the separate icon
        // gets a component that is pointed at the button.
        image.SceneObject.AddComponent<IconTint>().Target = button;
        return (face.SceneObject, button, image);
    }

    /// <summary>
    /// A rounded box with its caption as a child, at the menu's sort orders. A caller that puts it
    /// on a higher layer must raise both the box and the caption, as the no-win panel does.
    /// </summary>
    private static (SceneObject Object, Button Button) TextButton(World world, SceneObject parent, string name, string caption,
        (Vector2 Anchor, Vector2 Position) at)
    {
        var size = new Vector2(220f, 44f);
        var face = Element<Image>(world, parent, name, at.Anchor, at.Position, size, MenuSort);
        face.Sprite = SpriteFor(world, "rounded");
        face.Color = ButtonFace;
        var button = face.SceneObject.AddComponent<Button>();
        Tint(button);
        var text = Element<Text>(world, face.SceneObject, "Caption", at.Anchor, at.Position, size, MenuSort + 1);
        text.Value = caption;
        text.FontSize = 20f;
        text.Color = IconColor;
        return (face.SceneObject, button);
    }

    /// <summary>
    /// Prefers a sprite from the world's assets. If loading gives null, a new sprite is made with
    /// the shape IconFactory supplies for the same name, so a missing image still leaves a drawable
    /// icon. That fallback is made anew on each call and not shared.
    /// </summary>
    private static Sprite SpriteFor(World world, string name) => world.Assets.Load<Sprite>(GameBuild.SpritePath(name)) ?? new Sprite(name) { Shape = IconFactory.For(name) };
}
