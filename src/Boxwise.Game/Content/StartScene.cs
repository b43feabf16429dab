using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>The scene that is not a level: the persistent camera and what lives for the whole run.</summary>
public static class StartScene
{
    public const string Name = "Start";

    // Layout in reference pixels of a 720-pixel-high screen; the UI scales with the window's height.
    private const float CornerMargin = 24f;
    private const float ToggleSize = 72f;
    private const float ColumnButtonSize = 64f;
    private const float ColumnStep = 80f;
    private const float ChangerSize = 96f;
    private const float ChangerSpread = 150f;
    private const float BottomRow = 80f;

    private const int MenuSort = 10;
    private const int SponsorSort = 90;
    private const int FaderSort = 100;
    private const int SplashSort = 110;

    private static readonly Color ButtonFace = new(1f, 1f, 1f, 0.94f);
    private static readonly Color IconColor = Color.FromBytes(64, 74, 96);
    private static readonly Color HoverTint = new(0.9f, 0.93f, 1f, 1f);
    private static readonly Color PressedTint = new(0.72f, 0.76f, 0.84f, 1f);
    private static readonly Color DisabledTint = new(1f, 1f, 1f, 0.4f);

    /// <summary>The camera object alone; <paramref name="extras"/> adds to it.</summary>
    public static SceneDefinition Create(Action<World, SceneObject>? extras = null) => new(Name, world =>
    {
        var cam = new SceneObject(world, "Main Camera");
        cam.AddComponent<MainCameraMarker>();
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = GameAssets.Background;
        camera.Bloom = true;
        cam.AddComponent<SwipeManager>();
        cam.AddComponent<ArcBall>();
        cam.AddComponent<LineSolution>();
        var (pos, rot) = LevelBuilder.CameraPose(LevelBuilder.DefaultCameraEuler);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        extras?.Invoke(world, cam);
    });

    /// <summary>The game's start scene: camera, level manager, menu, fader, splash and services.</summary>
    public static SceneDefinition Game(GameLinks? links = null, bool deletePrefs = false) =>
        Create((world, cam) => AddGame(world, cam, links ?? GameLinks.Default, deletePrefs));

    private static void AddGame(World world, SceneObject cam, GameLinks links, bool deletePrefs)
    {
        cam.AddComponent<CameraAspect>();
        AddColorSchemes(world, cam);

        // Everything below this root outlives the level scenes.
        var root = new SceneObject(world, "Game");
        root.AddComponent<KeepAcrossLoads>();

        // The manager comes first: its set-up hides the menu buttons before they are set up.
        var managerObject = Child(world, root, "LevelManager");
        var manager = managerObject.AddComponent<LevelManager>();
        manager.DeleteProgressOnStart = deletePrefs;
        manager.ArcBall = cam.GetComponent<ArcBall>();

        var toggle = RoundButton(world, managerObject, "Menu Toggle", "menu", TopRight(0), ToggleSize);
        toggle.Button.OnClick.Bind(toggle.Object.AddComponent<MenuToggle>(), nameof(MenuToggle.TurnMenuOn));
        manager.MenuToggle = toggle.Object;

        var prev = RoundButton(world, managerObject, "Previous", "previous", BottomCentre(-ChangerSpread), ChangerSize);
        var prevChanger = prev.Object.AddComponent<LevelChanger>();
        prevChanger.IsNext = false;
        prev.Button.OnClick.Bind(prevChanger, nameof(LevelChanger.ChangeLevel));
        manager.PreviousButton = prev.Object;

        var next = RoundButton(world, managerObject, "Next", "previous", BottomCentre(ChangerSpread), ChangerSize);
        var nextChanger = next.Object.AddComponent<LevelChanger>();
        nextChanger.IsNext = true;
        next.Button.OnClick.Bind(nextChanger, nameof(LevelChanger.ChangeLevel));
        var icon = next.Icon.SceneObject.AddComponent<NextLevelIcon>();
        icon.LevelManager = manager;
        icon.Image = next.Icon;
        // Mirrored, the left arrow points on: the next level is open. The video says it costs one.
        icon.OpenSprite = SpriteFor(world, "previous");
        icon.VideoSprite = SpriteFor(world, "video");
        var label = Element<Text>(world, next.Object, "Level", BottomAnchor, new Vector2(0f, BottomRow), new Vector2(200f, 60f), MenuSort + 1);
        label.FontSize = 34f;
        label.Color = IconColor;
        label.Value = "Level 1";
        label.SceneObject.AddComponent<LevelLabel>().LevelManager = manager;
        manager.NextButton = next.Object;
        manager.LevelChangers = new[] { nextChanger, prevChanger };

        // The column that replaces the menu button while the menu is open.
        var sound = RoundButton(world, root, "Sound", "sound-on", TopRight(0), ColumnButtonSize, iconOnButton: true);
        sound.Button.OnClick.Bind(sound.Object.AddComponent<SoundButton>(), nameof(SoundButton.Change));
        manager.SoundButton = sound.Object;

        var full = RoundButton(world, root, "Full Screen", "fullscreen", TopRight(1), ColumnButtonSize);
        full.Button.OnClick.Bind(full.Object.AddComponent<FullScreenToggle>(), nameof(FullScreenToggle.Toggle));
        manager.FullScreenButton = full.Object;

        var info = RoundButton(world, root, "Info", "info", TopRight(2), ColumnButtonSize);
        var infoLink = info.Object.AddComponent<InfoLink>();
        infoLink.Url = links.InfoUrl;
        info.Button.OnClick.Bind(infoLink, nameof(InfoLink.Open));
        manager.InfoButton = info.Object;

        var rate = RoundButton(world, root, "Rate", "star", TopRight(3), ColumnButtonSize);
        var rateLink = rate.Object.AddComponent<RateLink>();
        rateLink.PlayStoreRateId = links.PlayStoreRateId;
        rateLink.IosRateId = links.IosRateId;
        rate.Button.OnClick.Bind(rateLink, nameof(RateLink.Open));
        manager.RateButton = rate.Object;

        var more = RoundButton(world, root, "More", "more", TopRight(4), ColumnButtonSize);
        var moreLink = more.Object.AddComponent<MoreGamesLink>();
        moreLink.Url = links.MoreUrl;
        more.Button.OnClick.Bind(moreLink, nameof(MoreGamesLink.Open));
        manager.MoreButton = more.Object;

        var quit = RoundButton(world, root, "Quit", "quit", TopRight(5), ColumnButtonSize);
        quit.Button.OnClick.Bind(quit.Object.AddComponent<QuitCommand>(), nameof(QuitCommand.Quit));
        manager.QuitButton = quit.Object;

        // The publisher's two links, top left, shown with the menu.
        var adsObject = Child(world, root, "Ads");
        var adsComponent = adsObject.AddComponent<PublisherAds>();
        var privacy = TextButton(world, root, "Privacy Policy", "Privacy policy", TopLeft(0));
        privacy.Button.OnClick.Bind(adsComponent, nameof(PublisherAds.OpenPrivacyPolicy));
        var service = TextButton(world, root, "Customer Service", "Customer service", TopLeft(1));
        service.Button.OnClick.Bind(adsComponent, nameof(PublisherAds.OpenCustomerService));
        adsComponent.CustomerServiceButton = service.Object;
        manager.PrivacyPolicyButton = privacy.Object;
        manager.CustomerServiceButton = service.Object;
        // Menu items: they stay hidden until the menu first opens.
        privacy.Object.SetActive(false);
        service.Object.SetActive(false);

        // The sound switch applies the saved setting at set-up, though the manager has hidden it.
        Child(world, root, "Set Up Hidden").AddComponent<SetUpHidden>().Targets = new[] { sound.Object };

        Child(world, root, "Music").AddComponent<MusicHelper>();

        var screen = Child(world, root, "Screen");
        screen.AddComponent<FrameRate>();
        var fps = screen.AddComponent<FpsAdjuster>();
        var touches = screen.AddComponent<TouchEvents>();
        touches.PointerDown.Bind(fps, nameof(FpsAdjuster.Touched));
        touches.PointerUp.Bind(fps, nameof(FpsAdjuster.UnTouched));

        AddSponsorScreen(world, root);
        AddFader(world, root);
        AddSplash(world, root);

        new SceneObject(world, WebPortalBridge.ObjectName).AddComponent<WebPortalBridge>();
    }

    // ---- the cover, the splash, the sponsor screen --------------------------------------------

    private static void AddFader(World world, SceneObject root)
    {
        var o = Child(world, root, "Fader");
        var image = o.AddComponent<Image>();
        image.Stretch();
        image.Sprite = SpriteFor(world, "square");
        image.Color = GameAssets.Background;
        // Its own material: the fades run on its alpha. Opaque until the first level is revealed.
        image.Material = new Material("fader");
        image.RaycastTarget = false;
        image.SortOrder = FaderSort;
        o.AddComponent<ScreenFader>();
    }

    private static void AddSplash(World world, SceneObject root)
    {
        var o = Child(world, root, "Splash");
        var splash = o.AddComponent<Splash>();
        splash.PortalLink = o.AddComponent<PortalDemoLink>();
        // The build's one scene that is not a level is this one: the splash is an overlay here, a
        // title card above the board while the first level comes in.
        splash.NextScene = -1;
        var top = new Vector2(0.5f, 1f);
        var logo = Element<Image>(world, o, "Logo", top, new Vector2(-120f, -78f), new Vector2(96f, 96f), SplashSort);
        logo.Sprite = SpriteFor(world, "logo");
        logo.Color = GameAssets.Palette[1].WithAlpha(0f); // fades in from nothing
        logo.RaycastTarget = false;
        splash.Logo = logo;
        var title = Element<Text>(world, o, "Title", top, new Vector2(50f, -78f), new Vector2(240f, 80f), SplashSort);
        title.Value = "Boxwise";
        title.FontSize = 56f;
        title.Color = IconColor;
        splash.Title = title;
    }

    private static void AddSponsorScreen(World world, SceneObject root)
    {
        var o = Child(world, root, "Sponsor");
        var sponsor = o.AddComponent<SponsorScreen>();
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

    private static void AddColorSchemes(World world, SceneObject cam)
    {
        var colors = cam.AddComponent<ColorChanger>();
        colors.Walls = world.Assets.Load<Material>(GameAssets.WallMaterial);
        // Scheme 1 is the look the levels are drawn with; the others are calmer variations of it.
        var slate = GameAssets.WallColor.ToColor32();
        var background = GameAssets.Background.ToColor32();
        colors.Schemes[0] = new ColorScheme(
            background, Lighter(slate, 0.25f), Lighter(slate, -0.15f), slate,
            new Color32(40, 48, 64, 90), slate, new Color32(255, 255, 255, 140), new Color32(220, 90, 90, 255));
        colors.Schemes[1] = new ColorScheme(
            new Color32(236, 230, 220, 255), new Color32(170, 150, 130, 255), new Color32(120, 104, 92, 255), new Color32(140, 122, 108, 255),
            new Color32(60, 44, 30, 90), new Color32(140, 122, 108, 255), new Color32(255, 250, 240, 140), new Color32(210, 96, 70, 255));
        colors.Schemes[2] = new ColorScheme(
            new Color32(222, 236, 228, 255), new Color32(130, 168, 150, 255), new Color32(80, 112, 98, 255), new Color32(96, 132, 116, 255),
            new Color32(30, 60, 46, 90), new Color32(96, 132, 116, 255), new Color32(245, 255, 250, 140), new Color32(200, 90, 110, 255));
        colors.Schemes[3] = new ColorScheme(
            new Color32(40, 46, 60, 255), new Color32(110, 120, 140, 255), new Color32(60, 68, 84, 255), new Color32(80, 90, 110, 255),
            new Color32(0, 0, 0, 110), new Color32(80, 90, 110, 255), new Color32(200, 220, 255, 120), new Color32(240, 110, 110, 255));
    }

    private static Color32 Lighter(Color32 c, float by)
    {
        byte Mix(byte v) => (byte)Math.Clamp(MathF.Round(v + (by > 0 ? (255 - v) * by : v * by)), 0f, 255f);
        return new Color32(Mix(c.R), Mix(c.G), Mix(c.B), c.A);
    }

    // ---- building blocks ---------------------------------------------------------------

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomAnchor = new(0.5f, 0f);

    /// <summary>The menu column at the top right: slot 0 is the menu button's place.</summary>
    private static (Vector2 Anchor, Vector2 Position) TopRight(int slot) =>
        (Vector2.One, new Vector2(-(CornerMargin + ToggleSize / 2f), -(CornerMargin + ToggleSize / 2f) - slot * ColumnStep));

    private static (Vector2 Anchor, Vector2 Position) BottomCentre(float x) => (BottomAnchor, new Vector2(x, BottomRow));

    private static (Vector2 Anchor, Vector2 Position) TopLeft(int row) =>
        (new Vector2(0f, 1f), new Vector2(CornerMargin + 110f, -(CornerMargin + 22f) - row * 56f));

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var o = new SceneObject(world, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    private static T Element<T>(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int sort)
        where T : UiElement, new()
    {
        var e = Child(world, parent, name).AddComponent<T>();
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
        var face = Element<Image>(world, parent, name, at.Anchor, at.Position, new Vector2(size, size), MenuSort);
        face.Sprite = SpriteFor(world, "circle");
        face.Color = ButtonFace;
        var button = face.SceneObject.AddComponent<Button>();
        Tint(button);
        var image = Element<Image>(world, face.SceneObject, "Icon", at.Anchor, at.Position, new Vector2(size * 0.6f, size * 0.6f), MenuSort + 1);
        image.Sprite = SpriteFor(world, icon);
        image.Color = IconColor;
        image.RaycastTarget = false;
        image.SceneObject.AddComponent<IconTint>().Target = button;
        return (face.SceneObject, button, image);
    }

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

    private static Sprite SpriteFor(World world, string name) => world.Assets.Load<Sprite>(GameBuild.SpritePath(name)) ?? new Sprite(name) { Shape = IconFactory.For(name) };
}
