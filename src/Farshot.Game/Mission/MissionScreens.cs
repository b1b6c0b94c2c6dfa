/*
 * Builds a gameplay scene's mission interface in code and hands its pieces back as one
 * MissionScreens object. Build creates the manager, the canvas root and the controller's object
 * first, then the heads-up widgets and the hidden panels, and adds the controller component once
 * the elements it points to exist. Buttons reach the controller by message name and argument, so
 * their names are part of the contract with OnButtonClick. Keys, the GUI gate, the notes and
 * banner avoidance are wired last, from the same panel references. Afterwards a scene may call
 * HideWithPanels and AddOverlayPanel, which extend lists Build has filled.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Player;
using Farshot.Game.State;
using static Farshot.Game.Mission.MissionStyle;

namespace Farshot.Game.Mission;

/// <summary>What a gameplay scene tells the mission screens about itself.</summary>
public sealed class MissionScreenOptions
{
    /// <summary>The briefing's heading; empty gives "MISSION n" from the stored level.</summary>
    public string MissionName = "";
    /// <summary>Briefing texts of the missions with level index 5 to 9, in that order.</summary>
    public string[] Briefings = new string[5];
    /// <summary>Whether this mission counts down; a mission without a time limit has no active timer.</summary>
    public bool Timed = true;
    /// <summary>Tags the radar shows, with the blip of each.</summary>
    public (string Tag, Texture2D Blip)[] RadarTags = [("Flesh", HudArt.EnemyBlip), ("People", HudArt.CivilianBlip)];
    /// <summary>
    /// Receives "OpenSettings" (with the argument "Settings") from the pause panel's settings button; without one
    /// the button is shown greyed out.
    /// </summary>
    public GameObject? SettingsHandler;
}

/// <summary>The built mission screens: the controller and everything it shows, for scenes and tests.</summary>
public sealed class MissionScreens
{
    /// <summary>
    /// The settings button sends this name to SettingsHandler, so a handler has to answer to
    /// exactly this text.
    /// </summary>
    public const string SettingsMessage = "OpenSettings";

    public required GameObject Root { get; init; }
    public required GameObject ControllerObject { get; init; }
    public required PlayerControll Controller { get; init; }
    public required GameManager GameManager { get; init; }
    public required GameObject Hud { get; init; }
    public required GameObject IngameControls { get; init; }
    public required Button PauseButton { get; init; }
    public required UiText KillCount { get; init; }
    public required GameObject TimerBox { get; init; }
    public required timer Timer { get; init; }
    public required UiText TimerText { get; init; }
    public required cointxt Coins { get; init; }
    public required UiText CoinText { get; init; }
    public required PlayerHealth Health { get; init; }
    public required Image HealthBar { get; init; }
    public required Radar Radar { get; init; }
    public required GameObject Briefing { get; init; }
    public required UiText BriefingTitle { get; init; }
    public required UiText BriefingText { get; init; }
    public required Button BriefingClose { get; init; }
    public required GameObject Pause { get; init; }
    /// <summary>
    /// These are fields, as one declaration cannot list several properties; required still makes
    /// the initializer in Build set each of them.
    /// </summary>
    public required Button Resume, Restart, Home, Settings;
    public required GameObject Failed { get; init; }
    public required UiText FailReason, FailCoins, FailBodyShots, FailHeadShots;
    public required Button FailRestart, FailHome;
    public required GameObject Complete { get; init; }
    public required UiText CompleteCoins, CompleteBodyShots, CompleteHeadShots;
    public required Button Next, CompleteHome;
    public required GameObject Loading { get; init; }
    public required PauseKeys PauseKeys { get; init; }
    public required PanelKeys PanelKeys { get; init; }
    public required PanelGuiGate GuiGate { get; init; }

    /// <summary>A GUI-pass widget of the scene (a marker manager) that should stand down while a panel is up.</summary>
    public void HideWithPanels(Behaviour widget) => GuiGate.widgets.Add(widget);

    /// <summary>
    /// A panel of another screen shown over the mission's (the settings screen over the pause panel): it takes the
    /// keys while it is up, Escape leaves the pause panel alone under it, and the GUI widgets stand down.
    /// </summary>
    public void AddOverlayPanel(GameObject panel, IEnumerable<Button> buttons, int defaultIndex = 0)
    {
        // Index 0 puts the overlay ahead of the panels it covers: after one call the order is
        // overlay, loading, complete, failed, pause, briefing. A second overlay goes in front of
        // the first.
        PanelKeys.panels.Insert(0, new PanelButtons { panel = panel, buttons = buttons.ToList(), defaultIndex = defaultIndex });
        // The pause panel itself is not in this list, so an overlay above it has to be added for
        // Escape to leave the pause panel alone.
        PauseKeys.blockingPanels.Add(panel);
        GuiGate.panels.Add(panel);
    }

    /// <summary>The panel buttons, by object name, as the scene binds them.</summary>
    public IEnumerable<Button> PanelButtons => [BriefingClose, Resume, Restart, Home, Settings, FailRestart, FailHome, Next, CompleteHome];

    /// <summary>
    /// Builds the mission controller of a gameplay scene with its heads-up widgets (kill counter, timer, coins,
    /// health bar, radar, pause button) and its panels (briefing, pause, failed, complete, loading), all wired to
    /// the player and bound to the controller by message name.
    /// </summary>
    public static MissionScreens Build(World w, PlayerBuild player, MissionScreenOptions? options = null)
    {
        // Without options the mission is timed, has empty briefing texts and shows a greyed
        // settings button.
        options ??= new MissionScreenOptions();
        // The scope stays open until the method returns, so it spans both adding the components
        // and filling their fields, some of which happens much further down. Keep new wiring
        // inside this method for the same reason.
        using var build = w.BeginBuild();

        // Created without a parent, like the Mission object below, so neither sits under the
        // canvas root.
        var managerObject = w.CreateObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();

        var root = w.CreateObject("Mission screens");
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();

        // The object is needed now as the target of the button bindings; its PlayerControll is
        // added only after the panels are built. Bindings name the method, so they do not need the
        // component yet.
        var controllerObject = w.CreateObject("Mission");

        // --- heads-up widgets ---
        var hud = Element(w, root, "Mission HUD");
        hud.GetComponent<RectTransform>()!.Stretch();
        // Anchor and pivot are both the top centre, so this box spans -240 to -10 and the timer
        // box 10 to 240, leaving a gap of 20 around the middle.
        var killBox = Box(w, hud, "Kill counter", "KILLS", new Vector2(0.5f, 0f), new Vector2(-125, 30), new Vector2(230, 96));
        var kills = Text(w, killBox, "EnemyCountText", "0/0", new Vector2(1f, 1f), new Vector2(-18, -4), new Vector2(200, 70), 56, TextAnchor.MiddleRight);
        var timerBox = Box(w, hud, "Timer", "TIME", new Vector2(0.5f, 0f), new Vector2(125, 30), new Vector2(230, 96));
        var timerText = Text(w, timerBox, "timerLabel", "0:00", new Vector2(1f, 1f), new Vector2(-18, -4), new Vector2(200, 70), 56, TextAnchor.MiddleRight);
        var timerComponent = timerBox.AddComponent<timer>();
        timerComponent.timerLabel = timerText;
        // An untimed mission hides the box, but the timer component still exists and is returned,
        // so Timer is never null in the result.
        timerBox.SetActive(options.Timed);

        // The right edge lies 160 from the screen's edge. The pause button takes up 40 to 136,
        // which leaves 24 between them.
        var coinBox = Box(w, hud, "Coins", "COINS", new Vector2(1f, 0f), new Vector2(-160, 30), new Vector2(250, 96));
        var coinText = Text(w, coinBox, "_CoinText", "0", new Vector2(1f, 1f), new Vector2(-18, -4), new Vector2(220, 70), 52, TextAnchor.MiddleRight, Accent);
        var coins = coinBox.AddComponent<cointxt>();
        coins._CoinText = coinText;

        // the health bar sits on the player's health box, in its colours
        var barBox = Box(w, hud, "Health bar", "", new Vector2(0f, 1f), new Vector2(40, -140), new Vector2(260, 22));
        // The fill is 8 smaller than its box both ways (252 by 14 in 260 by 22) and starts 4 in
        // from the left, giving an even border of 4.
        var fill = At(w, barBox, "HealthImage", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(252, 14));
        var bar = Fill(fill, HealthFill);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var health = barBox.AddComponent<PlayerHealth>();
        health.HealthImage = bar;

        // The radar hangs under the player, not under the HUD element, so hiding the HUD would not
        // hide it; the GUI gate below lists it as a widget instead.
        var radarObject = w.CreateObject("Radar", player.Player);
        radarObject.AddComponent<RadarFit>();
        var radar = radarObject.AddComponent<Radar>();
        radar.PositionAlignment = Alignment.LeftTop;
        radar.NavBG = HudArt.RadarBackground;
        radar.NavCompass = HudArt.Compass64;
        radar.MapRotation = true;
        radar.Alpha = 0.95f;
        radar.Player = player.Player;
        // The two lists run in parallel: the tag at an index belongs to the blip at the same
        // index, so add to both together.
        foreach (var (tag, blip) in options.RadarTags) { radar.EnemyTag.Add(tag); radar.Navtexture.Add(blip); }
        radarObject.GetComponent<RadarFit>()!.radar = radar;

        // The pause button gets an element of its own because the controller is handed this one as
        // IngameControls, apart from the counters in the HUD element.
        var ingame = Element(w, root, "IngameControls");
        ingame.GetComponent<RectTransform>()!.Stretch();
        var pauseButton = Button(w, ingame, "Pause", "II", new Vector2(1f, 0f), new Vector2(-40, 30), new Vector2(96, 96), primary: false);
        // nameof lets the compiler check the method's name, but the argument is plain text that
        // has to match what OnButtonClick expects.
        pauseButton.BindMessage(controllerObject, nameof(PlayerControll.OnButtonClick), "Pause");

        // --- panels, drawn over the widgets ---
        var briefing = Layer(w, root, "Displaypenal", Dim);
        // The title is left empty here and kept in briefingTitle; the BriefingTitle component
        // fills it in when it starts.
        var bCard = Card(w, briefing, "", Accent, new Vector2(900, 600), out var briefingTitle);
        Text(w, bCard, "kicker", "BRIEFING", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(400, 28), 22, TextAnchor.MiddleCenter, Caption);
        // Moves the title down from the 40 that Card gives it to 52, clear of the kicker line,
        // which runs from 22 to 50.
        briefingTitle.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 52);
        var briefingText = Text(w, bCard, "DisplayTxt", "", new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(780, 280), 32, TextAnchor.UpperLeft, wrap: true);
        var close = Button(w, bCard, "Close", "START MISSION", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(420, 84), primary: true);
        close.BindMessage(controllerObject, nameof(PlayerControll.ClickBtnDisplay), "");
        // Each panel starts hidden, so MissionNotes reports playing until one of the panels it
        // checks is shown.
        briefing.SetActive(false);

        var pause = Layer(w, root, "PausePenal", Dim);
        var pCard = Card(w, pause, "PAUSED", Accent, new Vector2(640, 640), out _);
        // Rows are 106 apart: a button 84 high and a gap of 22. The four start at 170, 276, 382
        // and 488, and the last ends at 572 in a card 640 high.
        var resume = PanelButton(w, pCard, controllerObject, "Resume", "RESUME", 170, primary: true);
        var restart = PanelButton(w, pCard, controllerObject, "Restart", "RESTART", 276, primary: false);
        // Not made with PanelButton, which binds to the controller: this one goes to the scene's
        // handler. Size and position follow the same rows, so change them together.
        var settings = Button(w, pCard, "Settings", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0, 382), new Vector2(460, 84), primary: false);
        if (options.SettingsHandler is { } settingsTarget) settings.BindMessage(settingsTarget, SettingsMessage, "Settings");
        else
        {
            // a clear place for the settings screen to come: greyed until a handler is given
            settings.Interactable = false;
            // The label is a separate text child of the button, so it is dimmed here by itself.
            settings.GetComponentInChildren<UiText>()!.Color = Caption.WithAlpha(0.45f);
        }
        var home = PanelButton(w, pCard, controllerObject, "Home", "HOME", 488, primary: false);
        pause.SetActive(false);

        var failed = Layer(w, root, "FailPenal", Dim);
        var fCard = Card(w, failed, "MISSION FAILED", Danger, new Vector2(760, 760), out _);
        var reason = Text(w, fCard, "_FailReasionText", "", new Vector2(0.5f, 0f), new Vector2(0, 134), new Vector2(680, 50), 34, TextAnchor.MiddleCenter, Danger);
        // StatRow returns the value text, not the row, so the controller can write the number
        // straight into it. Rows are 76 apart: 64 high with a gap of 12.
        var fCoins = StatRow(w, fCard, "_FailEarnCoin", "COINS", 214, 620);
        var fBody = StatRow(w, fCard, "_FailBodyShots", "BODY SHOTS", 290, 620);
        var fHead = StatRow(w, fCard, "_FailHeadShot", "HEAD SHOTS", 366, 620);
        fCoins.Color = Accent;
        // Restart and Home carry the same names as on the pause panel, so the controller receives
        // the same argument from either panel.
        var fRestart = PanelButton(w, fCard, controllerObject, "Restart", "RESTART", 482, primary: true);
        var fHome = PanelButton(w, fCard, controllerObject, "Home", "HOME", 588, primary: false);
        failed.SetActive(false);

        var complete = Layer(w, root, "Completepenal", Dim);
        var cCard = Card(w, complete, "MISSION COMPLETE", Success, new Vector2(760, 700), out _);
        var cCoins = StatRow(w, cCard, "_CompleteEarnCoin", "COINS EARNED", 150, 620);
        var cBody = StatRow(w, cCard, "_CompleteBodyShots", "BODY SHOTS", 226, 620);
        var cHead = StatRow(w, cCard, "_CompleteHeadShot", "HEAD SHOTS", 302, 620);
        cCoins.Color = Accent;
        var next = PanelButton(w, cCard, controllerObject, "Next", "NEXT", 420, primary: true);
        var cHome = PanelButton(w, cCard, controllerObject, "Home", "HOME", 526, primary: false);
        complete.SetActive(false);

        // This backdrop has an alpha of 1 and covers the scene fully, where Dim lets half of it
        // through.
        var loading = Layer(w, root, "LoadingPenal", new Color(0.03f, 0.04f, 0.05f, 1f));
        Text(w, loading, "title", "LOADING", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(800, 90), 72, TextAnchor.MiddleCenter);
        Fill(At(w, loading, "accent", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(360, 6)), Accent);
        loading.SetActive(false);

        // --- the controller and its keys ---
        var pc = controllerObject.AddComponent<PlayerControll>();
        var texts = options.Briefings;
        // A list that is too short and an unfilled entry both give null, which becomes an empty
        // text. Entry 0 belongs to level index 5, which is mission 6; level index 7 therefore uses
        // entry 2, MIssion8Text.
        pc.MIssion6Text = texts.ElementAtOrDefault(0) ?? "";
        pc.MIssion7Text = texts.ElementAtOrDefault(1) ?? "";
        pc.MIssion8Text = texts.ElementAtOrDefault(2) ?? "";
        pc.MIssion9Text = texts.ElementAtOrDefault(3) ?? "";
        pc.MIssion10Text = texts.ElementAtOrDefault(4) ?? "";
        pc.DisplayTxt = briefingText;
        pc.Displaypenal = briefing;
        pc.PausePenal = pause;
        pc.FailPenal = failed;
        pc.Completepenal = complete;
        // This comes from the player's own HUD, so the player has to be built before the mission
        // screens.
        pc.Gamecontrols = player.Hud.Controls;
        pc.IngameControls = ingame;
        pc.LoadingPenal = loading;
        pc._CompleteEarnCoin = cCoins;
        pc._CompleteBodyShots = cBody;
        pc._CompleteHeadShot = cHead;
        pc._FailEarnCoin = fCoins;
        pc._FailBodyShots = fBody;
        pc._FailHeadShot = fHead;
        pc._FailReasionText = reason;
        pc.EnemyCountText = kills;
        // Sits on the controller's object, which Build leaves active, rather than on the briefing
        // panel, which starts hidden.
        var title = controllerObject.AddComponent<BriefingTitle>();
        title.title = briefingTitle;
        title.missionName = options.MissionName;

        var pauseKeys = controllerObject.AddComponent<PauseKeys>();
        pauseKeys.pauseButton = pauseButton;
        pauseKeys.resumeButton = resume;
        pauseKeys.pausePanel = pause;
        // The pause panel is left out because it is set as pausePanel above; a new modal panel
        // belongs here as well as in the key and gate lists below.
        pauseKeys.blockingPanels = [briefing, failed, complete, loading];

        var panelKeys = controllerObject.AddComponent<PanelKeys>();
        // Order matters, as AddOverlayPanel relies on the front of the list. Loading comes first
        // and has no buttons of its own; in the others the buttons are listed from the top of the
        // card down.
        panelKeys.panels =
        [
            new PanelButtons { panel = loading },
            new PanelButtons { panel = complete, buttons = [next, cHome] },
            new PanelButtons { panel = failed, buttons = [fRestart, fHome] },
            new PanelButtons { panel = pause, buttons = [resume, restart, settings, home] },
            new PanelButtons { panel = briefing, buttons = [close] },
        ];
        controllerObject.AddComponent<MissionNotes>().controller = pc;
        var gate = controllerObject.AddComponent<PanelGuiGate>();
        // Assigning replaces the whole list, so this has to come before any AddOverlayPanel or
        // HideWithPanels call, which add to it.
        gate.panels = [briefing, pause, failed, complete, loading];
        gate.widgets = [radar];
        var overlay = Platform.AdOverlay.For(w);
        pauseKeys.adOverlay = overlay;
        panelKeys.adOverlay = overlay;
        // the pause and the failed panel bring up the rectangle banner: their cards keep clear of it
        foreach (var card in new[] { pCard, fCard })
        {
            var clear = card.AddComponent<ClearOfBanners>();
            clear.overlay = overlay;
            clear.card = card.GetComponent<RectTransform>();
        }

        return new MissionScreens
        {
            Root = root, ControllerObject = controllerObject, Controller = pc, GameManager = manager, Hud = hud,
            IngameControls = ingame, PauseButton = pauseButton, KillCount = kills, TimerBox = timerBox, Timer = timerComponent,
            TimerText = timerText, Coins = coins, CoinText = coinText, Health = health, HealthBar = bar, Radar = radar,
            Briefing = briefing, BriefingTitle = briefingTitle, BriefingText = briefingText, BriefingClose = close,
            Pause = pause, Resume = resume, Restart = restart, Home = home, Settings = settings,
            Failed = failed, FailReason = reason, FailCoins = fCoins, FailBodyShots = fBody, FailHeadShots = fHead,
            FailRestart = fRestart, FailHome = fHome,
            Complete = complete, CompleteCoins = cCoins, CompleteBodyShots = cBody, CompleteHeadShots = cHead,
            Next = next, CompleteHome = cHome, Loading = loading, PauseKeys = pauseKeys, PanelKeys = panelKeys, GuiGate = gate,
        };
    }

    /// <summary>A full-width panel button bound to the controller's button handler with its own name.</summary>
    static Button PanelButton(World w, GameObject card, GameObject controller, string name, string label, float y, bool primary)
    {
        // The anchor is the card's top centre, so y is the distance from the card's top to the
        // button's top. The name serves as both object name and message argument, so renaming a
        // button changes what the controller receives.
        var b = Button(w, card, name, label, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(460, 84), primary);
        b.BindMessage(controller, nameof(PlayerControll.OnButtonClick), name);
        return b;
    }
}
