/*
 * Builds the front-end scene as a tree of objects and hands its main parts back in a MenuBuild.
 * Build creates the menu controllers first, calls private builders for the larger panels, and then
 * cross-wires the controllers, because each one holds references to panels made in another step.
 * Buttons reach their handlers by method name on a target object, so the target has to carry the
 * component with that method. The panels share one canvas, and the steps that walk its buttons
 * must come after the panels exist. Panels are filled while being built and hidden at the end of
 * their builder if they should start out of sight.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.FrontEnd;
using Farshot.Game.Services;
using static Farshot.Game.FrontEnd.MenuUi;

namespace Farshot.Game.Scenes;

/// <summary>The parts of the built menu scene, for tests and tools.</summary>
public sealed class MenuBuild
{
    /// <summary>
    /// Menu, Extras, Navigator and Sounds are components of the same "MenuController" object, which
    /// is why a button bound to that object can reach a method of any of them.
    /// </summary>
    public required menucontroler Menu { get; init; }
    public required MyGDPR Gdpr { get; init; }
    public required LoadingAd Loading { get; init; }
    /// <summary>
    /// Shop and Levels sit on their own panels, and both panels start inactive.
    /// </summary>
    public required GunsPurchase Shop { get; init; }
    public required LevelsControl Levels { get; init; }
    public required MenuExtras Extras { get; init; }
    public required SettingsPanel Settings { get; init; }
    public required MenuNavigator Navigator { get; init; }
    public required MenuSounds Sounds { get; init; }
    /// <summary>
    /// Root for the lookup in Button below. The ad shield has a canvas of its own, so its contents
    /// are not found from here, and if two buttons share a name the first one found wins.
    /// </summary>
    public required GameObject Canvas { get; init; }
    public required GameObject MainMenu { get; init; }

    /// <summary>A button of the menu by its object name (the consent, shop and list buttons included), shown or not.</summary>
    public Button Button(string name) =>
        Canvas.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.Name == name) ?? throw new KeyNotFoundException($"no button {name}");
}

/// <summary>
/// Scene 1: the consent panel, the loading panel, the main menu, the gun shop with its turning guns, the level list,
/// the settings screen and the pop-ups, over a small outdoor backdrop, with music and clicks.
/// </summary>
public static class MenuScene
{
    /// <summary>Builds the scene; <paramref name="configure"/> may change the menu's fields before its creation step runs.</summary>
    public static MenuBuild Build(World w, Action<menucontroler>? configure = null)
    {
        AdFront.Create(w);
        // The scope is held until the method returns, so it closes only after configure has been
        // called at the end. Closing it sooner would break the promise that configure can change
        // the menu's fields ahead of its creation step.
        using var _ = w.BeginBuild();
        var lib = ArtLibrary.Shared;
        // One set of links serves both the menu and the consent panel, so the privacy address is
        // the same in both places.
        var links = FrontEndLinks.GameDefaults();
        Backdrop(w);

        var canvasGo = w.CreateObject("Menu Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>().Stretch();

        // the menu first: its creation step (the erase switch) runs before the consent panel reads its key
        var menuGo = w.CreateObject("MenuController");
        var menu = menuGo.AddComponent<menucontroler>();
        menu.Links = links;
        var extras = menuGo.AddComponent<MenuExtras>();
        var navigator = menuGo.AddComponent<MenuNavigator>();
        var sounds = menuGo.AddComponent<MenuSounds>();
        var music = menuGo.AddComponent<AudioSource>();
        // A spatial blend of 0 makes this a flat sound, so its loudness does not depend on where
        // the camera stands; the click source below is set the same way.
        music.Clip = lib.Sound("menu_music"); music.Loop = true; music.Group = AudioGroup.Music; music.SpatialBlend = 0f; music.Volume = 0.7f;
        var clickSource = menuGo.AddComponent<AudioSource>();
        clickSource.SpatialBlend = 0f;
        sounds.music = music; sounds.clicks = clickSource; sounds.click = lib.Sound("ui_click");
        // Joins the two components by a callback: the navigator reports a move and the sounds
        // component answers it.
        navigator.Moved = sounds.Move;

        // The panels come before the wiring below because shop, levels and menu each need panels
        // that another builder returns.
        var main = BuildMainMenu(w, canvasGo, menuGo);
        var (shopPanel, shop) = BuildShop(w, canvasGo, menuGo, lib);
        var (levelPanel, levels) = BuildLevels(w, canvasGo, menuGo);
        var settings = SettingsPanel.Build(w, canvasGo, navigator);

        // The shop, level list and menu point at one another's panels so that each can switch to
        // the next. A panel that is rebuilt or replaced has to be set again in all three groups.
        shop.weaponPenal = shopPanel; shop.MainMenuPenal = main; shop.MissionPenal = levelPanel;
        levels.Mainmenupenal = main; levels.Levelpeneal = levelPanel; levels.WeaponPenal = shopPanel;
        menu.MainMenupanel = main; menu.Shop = shopPanel; menu.Levelpenal = levelPanel;

        // Popup gives back two objects: the whole panel, which is shown and hidden, and the card
        // inside it, which holds the texts and buttons.
        var (exitPanel, exitCard) = Popup(w, canvasGo, "ExitPenal", new Vector2(900, 380));
        exitPanel.AddComponent<MenuScreen>();
        Text(w, exitCard, "Question", "Quit Farshot?", 52, Top, new Vector2(0, 60), new Vector2(800, 80), TextAnchor.MiddleCenter);
        Text(w, exitCard, "Note", "Your coins, missions and guns are saved.", 30, Top, new Vector2(0, 140), new Vector2(800, 50), TextAnchor.MiddleCenter, Dim);
        var quitYes = MenuUi.Button(w, exitCard, "Quit", "QUIT", Top, new Vector2(-190, 250), new Vector2(320, 80), 36, AccentFace);
        quitYes.BindMessage(menuGo, nameof(MenuExtras.QuitGame));
        var quitNo = MenuUi.Button(w, exitCard, "ExitNo", "CANCEL", Top, new Vector2(190, 250), new Vector2(320, 80), 36);
        // CANCEL sends two messages to the same object, one handled by the menu with the button's
        // name as argument and one by the extras. Dropping either leaves one of the two components
        // uninformed.
        quitNo.BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "ExitNo");
        quitNo.BindMessage(menuGo, nameof(MenuExtras.CancelQuit));
        // Both the back action and the first selection land on CANCEL, so neither of them leads
        // straight to QUIT.
        exitPanel.GetComponent<MenuScreen>()!.BackButton = quitNo;
        exitPanel.GetComponent<MenuScreen>()!.FirstButton = quitNo;
        // Hidden only once it is complete. The later walks over the canvas pass true to include
        // inactive objects, so these buttons still get their click sound.
        exitPanel.SetActive(false);
        menu.ExitPenal = exitPanel;

        var (message, messageCard) = Popup(w, canvasGo, "MessagePopup", new Vector2(980, 360));
        var messageScreen = message.AddComponent<MenuScreen>();
        // Starts empty because MenuExtras receives this text object below and supplies the
        // wording; it wraps within 880 units.
        var messageText = Text(w, messageCard, "Message", "", 36, Top, new Vector2(0, 50), new Vector2(880, 170), TextAnchor.MiddleCenter, wrap: true);
        var ok = MenuUi.Button(w, messageCard, "MessageOk", "OK", Top, new Vector2(0, 250), new Vector2(320, 80), 36, AccentFace);
        ok.BindMessage(menuGo, nameof(MenuExtras.CloseMessage));
        messageScreen.BackButton = ok; messageScreen.FirstButton = ok;
        message.SetActive(false);

        extras.ExitPenal = exitPanel; extras.MessagePopup = message; extras.MessageText = messageText;
        extras.MainMenupanel = main; extras.Settings = settings;

        // The loading and consent panels are made last, after every panel whose buttons lead on
        // from the main menu.
        var loading = BuildLoadingPanel(w, canvasGo);
        var privacy = BuildConsentPanel(w, canvasGo, out var gdprGo);
        // The consent logic lives on a separate object without a parent, not on the panel, so
        // hiding the panel does not deactivate the component that controls it.
        var gdpr = gdprGo.AddComponent<MyGDPR>();
        gdpr.PrivacyPenal = privacy;
        gdpr.LoadingPanel = loading.GameObject;
        gdpr.PrivacyPolicyURL = links.PrivacyPolicyURL;
        // The button's object name doubles as the message it sends: the button named
        // AcceptGdprButton calls AcceptGdprButton on the holder. Renaming one of these buttons, or
        // adding one whose name is no method of MyGDPR, breaks the link.
        foreach (var b in privacy.GetComponentsInChildren<Button>(true)) b.BindMessage(gdprGo, b.Name);

        // Gives every button on the menu canvas its click sound in one pass, hidden ones included.
        // It has to follow all the builders: a button added to the canvas after this line stays
        // silent.
        foreach (var b in canvasGo.GetComponentsInChildren<Button>(true)) b.OnClick.AddListener(sounds.Click);

        var shieldCanvas = w.CreateObject("Ad Shield");
        // The shield gets its own canvas with sort order 100, while the menu canvas keeps the
        // default, so the shield lies above every menu panel and popup.
        shieldCanvas.AddComponent<Canvas>().SortOrder = 100;
        shieldCanvas.AddComponent<RectTransform>().Stretch();
        var shield = shieldCanvas.AddComponent<AdShield>();
        shield.overlay = Platform.AdOverlay.For(w);
        // The sheet is fully transparent and starts inactive, so it does nothing until the shield
        // turns it on.
        shield.sheet = Panel(w, shieldCanvas, "Sheet", Color.Clear);
        shield.sheet.SetActive(false);
        // Keeps the condition that was there before and adds the ad to it. The old delegate must
        // be copied to a local first; reading navigator.Suspended inside the lambda would make it
        // call itself without end. If no condition was set, the null result compares as false and
        // only the ad counts.
        var keysFree = navigator.Suspended;
        navigator.Suspended = () => shield.AdShowing || keysFree?.Invoke() == true;

        var camera = w.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.AddComponent<AudioListener>();
        // The camera keeps its default rotation and looks along +z. The shop guns at z = -3 are
        // therefore 3 units in front of it, and the backdrop props, from z = 7 on, stand behind
        // them.
        camera.Transform.Position = new Vector3(0f, 1.6f, -6f);

        // Called after all wiring, so a value set by the caller replaces the one set above rather
        // than being overwritten by it.
        configure?.Invoke(menu);
        return new MenuBuild
        {
            Menu = menu, Gdpr = gdpr, Loading = loading, Shop = shop, Levels = levels, Extras = extras, Settings = settings,
            Navigator = navigator, Sounds = sounds, Canvas = canvasGo, MainMenu = main,
        };
    }

    static void Backdrop(World w)
    {
        // Sky and fog colours are kept close to each other near the horizon, so the far edge of
        // the ground fades into the sky; change them together.
        var rs = w.RenderSettings;
        rs.SkyTop = new Color(0.22f, 0.33f, 0.5f);
        rs.SkyHorizon = new Color(0.85f, 0.66f, 0.45f);
        rs.FogColor = new Color(0.8f, 0.64f, 0.47f);
        rs.FogDensity = 0.012f;
        var sun = w.CreateObject("Sun");
        // A pitch of 25 degrees puts the sun low, which goes with the warm light colour set below.
        sun.Transform.Rotation = Rotation.Euler(25f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.15f;
        light.Color = new Color(1f, 0.88f, 0.72f);
        // a flat field to stand the props on, and rolling hills behind it
        var field = w.CreateObject("Field");
        var fr = field.AddComponent<MeshRenderer>();
        // The size and the cell counts belong together: 240 / 48 and 160 / 32 both give cells of 5
        // units. The plane lies at y = -0.5, the height at which the props below are placed.
        fr.Mesh = new MeshBuilder().Plane(Matrix4x4.CreateTranslation(0f, -0.5f, 40f), 240f, 160f, 48, 32, Palette.Grass).ToMesh("menu field");
        fr.Material = ArtKit.Solid;
        fr.Static = true;
        // Five terrain pieces side by side, at x = -80, -40, 0, 40 and 80. They sit 0.1 below the
        // field, so level parts of the two do not share the same plane.
        for (int i = -2; i <= 2; i++) Models.Spawn(w, "terrain.grass", new Vector3(i * 40f, -0.6f, 70f), Quaternion.Identity);
        // Each entry is a model key, a position and a yaw in degrees. The y of -0.5 repeats the
        // field's height, so moving the field means moving these too.
        foreach (var (key, pos, yaw) in new (string, Vector3, float)[]
        {
            ("watchtower", new(11f, -0.5f, 34f), 20f), ("tree.pine", new(9f, -0.5f, 18f), 0f), ("tree.pine", new(13f, -0.5f, 26f), 40f),
            ("tree.broadleaf", new(18f, -0.5f, 30f), 0f), ("sandbags", new(-3f, -0.5f, 9f), 10f), ("rock.large", new(6f, -0.5f, 11f), 70f),
            ("crate", new(2.5f, -0.5f, 7f), 25f), ("flag", new(4f, -0.5f, 20f), 0f),
        })
            Models.Spawn(w, key, pos, Rotation.Euler(0f, yaw, 0f));
    }

    /// <summary>
    /// Unlike the shop and the level list, this panel is returned active. All its buttons target
    /// the menu object, never the panel itself.
    /// </summary>
    static GameObject BuildMainMenu(World w, GameObject canvas, GameObject menuGo)
    {
        var main = Element(w, canvas, "MainMenupanel");
        main.GetComponent<RectTransform>()!.Stretch();
        var screen = main.AddComponent<MenuScreen>();
        Box(w, main, "Shade", TopLeft, Vector2.Zero, new Vector2(760, 1080), Shade, blocksClicks: false);
        Text(w, main, "Title", "FARSHOT", 120, TopLeft, new Vector2(90, 70), new Vector2(640, 140), color: Accent);
        Text(w, main, "Subtitle", "Sniper and commando missions", 32, TopLeft, new Vector2(96, 200), new Vector2(640, 50), color: Dim);
        CoinBadge(w, main, "Coins");

        // Running top edge of the next button, captured and advanced by Item.
        float y = 300f;
        // Places a button and moves y on by 92, the 78 of its height plus a gap of 14, so the
        // order of the calls is the order on screen. Seven items start at 300, 392 and so on to
        // 852, and the last ends at 930 of the 1080 units; an eighth would still fit, ending at
        // 1022.
        Button Item(string name, string label, Color? face = null)
        {
            var b = MenuUi.Button(w, main, name, label, TopLeft, new Vector2(90, y), new Vector2(520, 78), 36, face);
            y += 92f;
            return b;
        }
        var play = Item("Play", "PLAY", AccentFace);
        play.BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "Play");
        // The argument repeats the object's name as a separate string, and OnButtonClick receives
        // only the argument. Renaming the object alone does not change what is sent.
        Item("Shop", "GUN SHOP").BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "Shop");
        Item("Settings", "SETTINGS").BindMessage(menuGo, nameof(MenuExtras.OpenSettings));
        Item("RateUs", "RATE US").BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "RateUs");
        Item("More", "MORE GAMES").BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "More");
        Item("Privicypolicy", "PRIVACY POLICY").BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "Privicypolicy");
        var quit = Item("Exit", "QUIT");
        // QUIT reports to the menu and then to the extras, the same pairing as CANCEL in the exit
        // popup.
        quit.BindMessage(menuGo, nameof(menucontroler.OnButtonClick), "Exit");
        quit.BindMessage(menuGo, nameof(MenuExtras.AskQuit));
        // The back action on the main menu acts as a press of QUIT.
        screen.BackButton = quit;
        screen.FirstButton = play;
        return main;
    }

    /// <summary>
    /// The "0" is only a starting text: the MenuCoinLabel added to the box holds the balance text
    /// from then on. The shop draws a similar badge without that component, because GunsPurchase
    /// has its own coin text.
    /// </summary>
    static UiText CoinBadge(World w, GameObject parent, string name)
    {
        var box = Box(w, parent, name, TopRight, new Vector2(-60, 50), new Vector2(380, 96), Card, blocksClicks: false);
        var coin = Box(w, box, "Coin", TopLeft, new Vector2(22, 24), new Vector2(48, 48), Accent, blocksClicks: false);
        Text(w, coin, "C", "C", 34, Centre, Vector2.Zero, new Vector2(48, 48), TextAnchor.MiddleCenter, new Color(0.3f, 0.18f, 0.02f));
        Text(w, box, "Caption", "COINS", 24, TopLeft, new Vector2(90, 10), new Vector2(200, 30), color: Dim);
        var value = Text(w, box, "Balance", "0", 46, TopLeft, new Vector2(90, 36), new Vector2(270, 54));
        var label = box.AddComponent<MenuCoinLabel>();
        label._CoinText = value;
        return value;
    }

    /// <summary>
    /// Returns the panel and its controller; the fields that point to other panels are left for
    /// Build to fill. The controller sits on the panel itself, so most buttons here target the
    /// panel.
    /// </summary>
    static (GameObject, GunsPurchase) BuildShop(World w, GameObject canvas, GameObject menuGo, ArtLibrary lib)
    {
        var panel = Element(w, canvas, "weaponPenal");
        panel.GetComponent<RectTransform>()!.Stretch();
        var screen = panel.AddComponent<MenuScreen>();
        var shop = panel.AddComponent<GunsPurchase>();
        var view = panel.AddComponent<ShopGunView>();
        view.shop = shop;
        shop._WeaponName = ShopCatalog.WeaponNames();

        Box(w, panel, "Shade", TopLeft, Vector2.Zero, new Vector2(800, 1080), Shade, blocksClicks: false);
        Text(w, panel, "Title", "GUN SHOP", 76, TopLeft, new Vector2(80, 40), new Vector2(640, 100), color: Accent);
        var balance = Box(w, panel, "Balance", TopRight, new Vector2(-60, 50), new Vector2(380, 96), Card, blocksClicks: false);
        Box(w, balance, "Coin", TopLeft, new Vector2(22, 24), new Vector2(48, 48), Accent, blocksClicks: false);
        Text(w, balance, "Caption", "COINS", 24, TopLeft, new Vector2(90, 10), new Vector2(200, 30), color: Dim);
        shop._CoinText = Text(w, balance, "_CoinText", "0", 46, TopLeft, new Vector2(90, 36), new Vector2(270, 54));

        // One row per gun, and k is the gun's number in the catalogue, in the messages and in the
        // lists below. Rows are 128 apart, 112 high with a gap of 16, starting at 170. Five rows
        // end at 794, above the BACK button at 830; a sixth would run to 922 and cover it.
        for (int k = 0; k < ShopCatalog.Guns.Length; k++)
        {
            var g = ShopCatalog.Guns[k];
            var row = MenuUi.Button(w, panel, "Gun " + k, "", TopLeft, new Vector2(80, 170 + k * 128), new Vector2(660, 112), 30, Card);
            row.BindMessage(panel, nameof(GunsPurchase.ClickGun), k);
            var rowText = MenuUi.LabelOf(row);
            rowText.Alignment = TextAnchor.MiddleLeft;
            rowText.Text = "";
            Text(w, row.GameObject, "Name", g.Name, 38, TopLeft, new Vector2(24, 14), new Vector2(360, 50));
            Text(w, row.GameObject, "Role", g.Role, 24, TopLeft, new Vector2(24, 64), new Vector2(360, 34), color: Dim);

            // The invariant culture keeps the price's digits the same whatever the system's
            // language settings.
            var buy = MenuUi.Button(w, row.GameObject, "Buy " + k, g.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                TopRight, new Vector2(-16, 18), new Vector2(240, 76), 36, AccentFace);
            // The price is the button's own label, pushed to the right edge, which leaves the left
            // side for the separate BUY caption.
            var price = MenuUi.LabelOf(buy);
            price.Alignment = TextAnchor.MiddleRight;
            price.GetComponent<RectTransform>()!.Stretch(16f);
            Text(w, buy.GameObject, "Caption", "BUY", 26, TopLeft, new Vector2(16, 0), new Vector2(90, 76), TextAnchor.MiddleLeft);
            // the row's own buttons also bring its gun into view, so what is bought or taken is what is shown
            buy.BindMessage(panel, nameof(GunsPurchase.ClickGun), k);
            buy.BindMessage(panel, nameof(GunsPurchase.BuyUnlockCharacter), k);
            // SELECT, BUY and the SELECTED box share one spot of 240 by 76 in the row. They are
            // alternatives, and the three lists below let GunsPurchase reach each of them by gun
            // number.
            var select = MenuUi.Button(w, row.GameObject, "Select " + k, "SELECT", TopRight, new Vector2(-16, 18), new Vector2(240, 76), 32);
            select.BindMessage(panel, nameof(GunsPurchase.ClickGun), k);
            select.BindMessage(panel, nameof(GunsPurchase.ClickSelect), k);
            var selected = Box(w, row.GameObject, "Selected " + k, TopRight, new Vector2(-16, 18), new Vector2(240, 76), new Color(0.18f, 0.42f, 0.2f, 1f), blocksClicks: false);
            Text(w, selected, "Text", "SELECTED", 30, Centre, Vector2.Zero, new Vector2(240, 76), TextAnchor.MiddleCenter);
            // These lists run in parallel: entry k in each belongs to gun k, so each pass must add
            // exactly one entry to every list. The nulls hold the places of the lock images, which
            // this layout does not have.
            shop._buttonBuy.Add(buy.GameObject);
            shop._buttonSelect.Add(select.GameObject);
            shop._buttonSelected.Add(selected);
            shop._LockCharImage.Add(null);
            shop._UnLockCharImage.Add(null);

            // the gun itself, turning to the right of the list; shown while it is picked
            var turn = w.CreateObject("GunView " + k, panel);
            // This is a world position, although the object is a child of the panel: right of
            // centre and a little above the camera's height of 1.6. Being a child, the gun
            // disappears with the panel.
            turn.Transform.Position = new Vector3(1.05f, 1.94f, -3f);
            turn.AddComponent<Turntable>();
            var model = w.CreateObject("Model", turn);
            // The scale is used twice, because an object's own scale does not affect its local
            // position. Multiplying the offset by it keeps the same point of the gun on the
            // turning axis: the sniper's 1.4 gives -0.14, the knife's 4 gives -0.4.
            float scale = ViewScale(g.ModelKey);
            model.Transform.LocalScale = new Vector3(scale);
            // turn about the middle of the gun, not its grip
            model.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f * scale);
            var r = model.AddComponent<MeshRenderer>();
            r.Mesh = lib.Mesh($"{g.ModelKey}/bare");
            r.Material = ArtKit.Solid;
            if (g.Scope)
            {
                // The scope is a separate mesh made a child of the model, so it takes over the
                // gun's scale, offset and turning without any settings of its own.
                var s = w.CreateObject("scope", model).AddComponent<MeshRenderer>();
                s.Mesh = lib.Mesh($"{g.ModelKey}/scope"); s.Material = ArtKit.Solid;
            }
            // Each gun starts hidden, and its place in GunsClick matches its row, so picking row k
            // can show view k.
            turn.SetActive(false);
            shop.GunsClick.Add(turn);
        }

        // The texts start empty and are handed to ShopGunView, which got its reference to the shop
        // above. The box runs from 640 to 940, leaving 20 units above the CHOOSE MISSION button at
        // 960.
        var info = Box(w, panel, "Info", TopRight, new Vector2(-60, 640), new Vector2(560, 300), Card, blocksClicks: false);
        view.NameText = Text(w, info, "Name", "", 44, TopLeft, new Vector2(28, 14), new Vector2(500, 56), color: Accent);
        view.RoleText = Text(w, info, "Role", "", 26, TopLeft, new Vector2(28, 70), new Vector2(500, 36), color: Dim);
        view.FiguresText = Text(w, info, "Figures", "", 28, TopLeft, new Vector2(28, 110), new Vector2(320, 170), TextAnchor.UpperLeft, wrap: true);
        view.StateText = Text(w, info, "State", "", 28, TopRight, new Vector2(-24, 240), new Vector2(260, 40), TextAnchor.MiddleRight, Good);

        var back = MenuUi.Button(w, panel, "Back", "BACK", TopLeft, new Vector2(80, 830), new Vector2(220, 76), 34);
        back.BindMessage(panel, nameof(GunsPurchase.backBtn));
        var video = MenuUi.Button(w, panel, "WatchVideo", "WATCH VIDEO  +50", TopLeft, new Vector2(320, 830), new Vector2(420, 76), 32);
        // WatchVideo belongs to MenuExtras, so this button targets the menu object while its
        // neighbours target the panel.
        video.BindMessage(menuGo, nameof(MenuExtras.WatchVideo));
        var next = MenuUi.Button(w, panel, "PLaynextbtn", "CHOOSE MISSION  >", TopRight, new Vector2(-60, 960), new Vector2(560, 86), 38, AccentFace);
        next.BindMessage(panel, nameof(GunsPurchase.NextPlayBtn));
        shop.PLaynextbtn = next.GameObject;
        Text(w, panel, "Hint", "Pick a gun to look at it, buy it, then select it to take it on your missions.", 26,
            TopLeft, new Vector2(80, 920), new Vector2(700, 80), TextAnchor.UpperLeft, Dim, wrap: true);

        var (poup, card) = Popup(w, panel, "PoupPenal", new Vector2(980, 420));
        var poupScreen = poup.AddComponent<MenuScreen>();
        Text(w, card, "Title", "Not enough coins", 50, Top, new Vector2(0, 40), new Vector2(880, 70), TextAnchor.MiddleCenter, Warn);
        Text(w, card, "Body", "Earn coins with hits in missions, or watch a video for 50 coins.", 32, Top, new Vector2(0, 130), new Vector2(860, 110), TextAnchor.MiddleCenter, wrap: true);
        var close = MenuUi.Button(w, card, "PoupClose", "CLOSE", Top, new Vector2(-190, 290), new Vector2(320, 80), 34);
        close.BindMessage(panel, nameof(GunsPurchase.PoupPenalShow));
        var watch = MenuUi.Button(w, card, "PoupVideo", "WATCH VIDEO", Top, new Vector2(190, 290), new Vector2(320, 80), 34, AccentFace);
        // Both popup buttons send PoupPenalShow to the shop; this one then also asks the menu
        // object for the video.
        watch.BindMessage(panel, nameof(GunsPurchase.PoupPenalShow));
        watch.BindMessage(menuGo, nameof(MenuExtras.WatchVideo));
        poupScreen.BackButton = close; poupScreen.FirstButton = watch;
        poup.SetActive(false);
        shop.PoupPenal = poup;

        screen.BackButton = back;
        screen.FirstButton = null;
        panel.SetActive(false);
        return (panel, shop);
    }

    // about the same size on screen whatever the gun's length
    static float ViewScale(string modelKey) => modelKey switch
    {
        "gun.carbine" => 2.6f, "gun.sniper" => 1.4f, "gun.blaster" => 2.3f, "gun.knife" => 4f, _ => 1.8f,
    };

    /// <summary>
    /// As with the shop, the controller sits on the panel and Build sets its references to other
    /// panels.
    /// </summary>
    static (GameObject, LevelsControl) BuildLevels(World w, GameObject canvas, GameObject menuGo)
    {
        var panel = Element(w, canvas, "Levelpeneal");
        panel.GetComponent<RectTransform>()!.Stretch();
        var screen = panel.AddComponent<MenuScreen>();
        var levels = panel.AddComponent<LevelsControl>();
        Box(w, panel, "Shade", TopLeft, Vector2.Zero, new Vector2(1920, 1080), Shade, blocksClicks: false);
        Text(w, panel, "Title", "SELECT MISSION", 76, Top, new Vector2(0, 40), new Vector2(1000, 100), TextAnchor.MiddleCenter, Accent);

        // The size follows from the tiles: five columns 344 apart and 324 wide take 4 * 344 + 324
        // = 1700, and two rows take 320 + 296 = 616 of the 620.
        var grid = Element(w, panel, "Missions").Place(Top, new Vector2(0, 180), new Vector2(1700, 620));
        for (int n = 1; n <= 10; n++)
        {
            // n counts from 1, so 1 is taken off before dividing. Mission 7 gives column 1 and row
            // 1, at (344, 320); mission 5 gives column 4 and row 0.
            int col = (n - 1) % 5, rowIndex = (n - 1) / 5;
            var pos = new Vector2(col * 344f, rowIndex * 320f);
            // The table is read with the mission number itself, not n - 1, so this loop starts at
            // entry 1.
            var m = LevelsControl.Missions[n];
            var b = MenuUi.Button(w, grid, "Level " + n, "", TopLeft, pos, new Vector2(324, 296), 30, Card);
            b.BindMessage(panel, nameof(LevelsControl.OnclickButton), n);
            MenuUi.LabelOf(b).Text = "";
            Text(w, b.GameObject, "Caption", "MISSION", 28, Top, new Vector2(0, 24), new Vector2(300, 40), TextAnchor.MiddleCenter, Dim);
            Text(w, b.GameObject, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 110, Top, new Vector2(0, 60), new Vector2(300, 130), TextAnchor.MiddleCenter, Accent);
            // A negative gun number means the mission accepts any gun; it must be tested first,
            // since other values index the gun catalogue directly.
            string gun = m.Gun < 0 ? "Any gun" : "Gun: " + ShopCatalog.Guns[m.Gun].Name;
            Text(w, b.GameObject, "Gun", gun, 28, Top, new Vector2(0, 210), new Vector2(300, 40), TextAnchor.MiddleCenter);

            // the lock lies over the button and takes its clicks; mission 1 is always open, so the list holds
            // the locks of missions 2 to 10, removed in that order as "Playlevels" grows
            if (n == 1) continue;
            // Same parent, place and size as the button, and made after it. The list index is
            // therefore n - 2: entry 0 locks mission 2 and entry 8 locks mission 10.
            var lockGo = Box(w, grid, "Lock " + n, TopLeft, pos, new Vector2(324, 296), new Color(0.02f, 0.02f, 0.03f, 0.82f));
            Text(w, lockGo, "Locked", "LOCKED", 40, Centre, new Vector2(0, -20), new Vector2(300, 60), TextAnchor.MiddleCenter, Dim);
            Text(w, lockGo, "Why", $"Complete mission {n - 1}", 26, Centre, new Vector2(0, 40), new Vector2(300, 40), TextAnchor.MiddleCenter, Dim);
            levels.LevelUnlocks.Add(lockGo);
        }

        var back = MenuUi.Button(w, panel, "LevelsBack", "BACK", TopLeft, new Vector2(110, 860), new Vector2(260, 80), 34);
        back.BindMessage(panel, nameof(LevelsControl.backbutton));
        var toShop = MenuUi.Button(w, panel, "LevelsShop", "GUN SHOP", TopRight, new Vector2(-110, 860), new Vector2(320, 80), 34);
        toShop.BindMessage(panel, nameof(LevelsControl.BuyGunBTN));

        var (popup, card) = Popup(w, panel, "BuyGunPoup", new Vector2(1080, 420));
        var popupScreen = popup.AddComponent<MenuScreen>();
        Text(w, card, "Title", "Wrong gun for this mission", 46, Top, new Vector2(0, 40), new Vector2(960, 64), TextAnchor.MiddleCenter, Warn);
        // Left empty for LevelsControl to fill in when it shows the popup.
        levels.Displaytext = Text(w, card, "Displaytext", "", 34, Top, new Vector2(0, 130), new Vector2(960, 110), TextAnchor.MiddleCenter, wrap: true);
        var close = MenuUi.Button(w, card, "GunPopupClose", "CLOSE", Top, new Vector2(-200, 290), new Vector2(340, 80), 34);
        // Passes the popup itself as the argument, so the handler on the menu object needs no
        // field for it.
        close.BindMessage(menuGo, nameof(MenuExtras.ClosePopup), popup);
        var shopBtn = MenuUi.Button(w, card, "BuyGunBTN", "GO TO GUN SHOP", Top, new Vector2(200, 290), new Vector2(380, 80), 32, AccentFace);
        shopBtn.BindMessage(panel, nameof(LevelsControl.BuyGunBTN));
        popupScreen.BackButton = close; popupScreen.FirstButton = shopBtn;
        popup.SetActive(false);
        levels.BuyGunPoup = popup;

        // This loading panel is a child of the level list and shows only while the list is active.
        // It is separate from the LoadingPanel that the consent step uses.
        var loading = Panel(w, panel, "LoadingPenal", new Color(0.02f, 0.03f, 0.04f, 0.96f));
        Text(w, loading, "Text", "Loading mission...", 56, Centre, new Vector2(0, -80), new Vector2(1000, 80), TextAnchor.MiddleCenter);
        levels.loadbar = Bar(w, loading, "loadbar", Centre, new Vector2(0, 40), new Vector2(900, 36));
        loading.SetActive(false);
        levels.LoadingPenal = loading;

        screen.BackButton = back;
        panel.SetActive(false);
        return (panel, levels);
    }

    /// <summary>
    /// Returns the component rather than the panel; Build gets the panel back through its
    /// GameObject to give it to the consent logic.
    /// </summary>
    static LoadingAd BuildLoadingPanel(World w, GameObject canvas)
    {
        var panel = Panel(w, canvas, "LoadingPanel", new Color(0.03f, 0.04f, 0.05f, 1f));
        var loading = panel.AddComponent<LoadingAd>();
        Text(w, panel, "Title", "FARSHOT", 150, Top, new Vector2(0, 220), new Vector2(1200, 180), TextAnchor.MiddleCenter, Accent);
        Text(w, panel, "Tip", "Tip: hold the right mouse button to aim. Far shots are followed in slow motion.", 30,
            Top, new Vector2(0, 430), new Vector2(1400, 50), TextAnchor.MiddleCenter, Dim);
        loading.loadingBar = Bar(w, panel, "loadingBar", Top, new Vector2(0, 540), new Vector2(1000, 40));
        loading.Loadingpercent = Text(w, panel, "Loadingpercent", "0%", 40, Top, new Vector2(0, 600), new Vector2(400, 60), TextAnchor.MiddleCenter);
        // Starts hidden; MyGDPR receives this panel and LoadingAd owns the bar and the percentage
        // text.
        panel.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Hands out two objects: the panel as the result, and through holder the object on which Build
    /// puts MyGDPR. The panel is left active here, unlike the loading panel and the popups.
    /// </summary>
    static GameObject BuildConsentPanel(World w, GameObject canvas, out GameObject holder)
    {
        holder = w.CreateObject("MyGDPR");
        var panel = Panel(w, canvas, "PrivacyPenal", new Color(0.03f, 0.04f, 0.05f, 0.97f));
        panel.AddComponent<MenuScreen>();
        var card = Box(w, panel, "Card", Centre, Vector2.Zero, new Vector2(1200, 640), Card);
        Box(w, card, "Edge", Top, Vector2.Zero, new Vector2(1200, 8), Accent, blocksClicks: false);
        Text(w, card, "Title", "Your privacy", 60, Top, new Vector2(0, 50), new Vector2(1000, 80), TextAnchor.MiddleCenter, Accent);
        Text(w, card, "Body",
            "Farshot is free and shows ads. May our ad partners use data about this device to show you ads that suit you? " +
            "If you say no, you still see ads, only less personal ones. You are asked once; erasing your progress asks again.",
            32, Top, new Vector2(0, 150), new Vector2(1060, 220), TextAnchor.UpperCenter, wrap: true);
        // The three names come from nameof because Build sends each button's name as its message.
        // Renaming a method with its references keeps the link, while a plain string here could
        // drift from it.
        var accept = MenuUi.Button(w, card, nameof(MyGDPR.AcceptGdprButton), "ACCEPT", Top, new Vector2(-210, 420), new Vector2(380, 86), 38, AccentFace);
        MenuUi.Button(w, card, nameof(MyGDPR.RejectGdprButton), "NO, THANKS", Top, new Vector2(210, 420), new Vector2(380, 86), 36);
        MenuUi.Button(w, card, nameof(MyGDPR.PrivacyLink), "Read the privacy policy", Top, new Vector2(0, 540), new Vector2(520, 60), 28, Card);
        panel.GetComponent<MenuScreen>()!.FirstButton = accept;
        return panel;
    }
}
