/*
 * Builds popup object trees in code: each public method makes one popup, adds its panels and
 * labels, stores the parts that must change later in the popup's public fields, and returns it.
 * They share Popup<T>, which attaches the component and deactivates the object before a caller
 * fills those fields. Texts and sprites left empty here are filled by the popup classes, for
 * instance by UIGarage.Refresh at each show. A button gets its handler here or, where null is
 * passed, from the popup's own wiring code.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>Builds the popups of the base scene under the popup holder and wires their fields.</summary>
public static class PopupLayouts
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top needs a
    /// negative y to stay inside it and an offset from Bottom a positive one. The one-argument form
    /// sets both parts to 0.5.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>A popup object: stretched over the screen, hidden until shown.</summary>
    static T Popup<T>(string name, Transform holder) where T : PopupBase, new()
    {
        var rt = UiKit.Stretch(name, holder);
        var popup = rt.SceneObject.AddComponent<T>();
        // Deactivation comes after AddComponent, and the callers fill the fields later still.
        // Popup code that runs on attachment must therefore accept null fields, as
        // UILanguage.BuildTiles does by returning without setting its built flag.
        rt.SceneObject.SetActive(false);
        return popup;
    }

    public static UILoading Loading(Transform holder)
    {
        var p = Popup<UILoading>("UILoading", holder);
        var root = p.Transform;
        // The image is made without a sprite; the popup receives it together with the LoadingArt
        // backgrounds.
        var bg = UiKit.Stretch("Background", root).SceneObject.AddComponent<Image>();
        p.imageBackground = bg;
        p.sprites = LoadingArt.Backgrounds();
        // The shade is created before the bar and tip that share the bottom of the screen, because
        // it has to lie behind them.
        var shade = UiKit.Node("Shade", root, Bottom, new Vector2(0f, 150f), new Vector2(1920f, 300f));
        UiKit.Fill(shade, new Color(0f, 0f, 0f, 0.45f));
        UiKit.Label("Title", root, "OVERTAKE", 150f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -190f), new Vector2(1400f, 200f)).OutlineWidth = 3f;
        UiKit.Label("Subtitle", root, "street racing", 44f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -300f), new Vector2(800f, 60f));
        p.imageFill = UiKit.Bar("Bar", root, Bottom, new Vector2(0f, 180f), new Vector2(1100f, 44f), new Color(0f, 0f, 0f, 0.6f), UiKit.Accent);
        // Starting from DefaultTip gives the line a text even before the popup writes to it.
        p.status = UiKit.Label("Tip", root, UILoading.DefaultTip, 38f, UiKit.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 90f), new Vector2(1600f, 60f));
        p.tipTricks = LoadingArt.Tips;
        return p;
    }

    /// <summary>
    /// The two cards mirror each other at x -520 and 520. Their centres are 1040 apart and each is
    /// 620 wide, which leaves a gap of 420 for the 300-wide VS label; widening the cards eats into
    /// that gap.
    /// </summary>
    public static UILoadingDual LoadingDual(Transform holder)
    {
        var p = Popup<UILoadingDual>("UILoadingDual", holder);
        var root = p.Transform;
        UiKit.Fill(UiKit.Stretch("Background", root), new Color(0.06f, 0.07f, 0.12f));
        UiKit.Label("Versus", root, "VS", 160f, UiKit.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 40f), new Vector2(300f, 200f)).OutlineWidth = 3f;
        p.distanceText = UiKit.Label("Distance", root, "", 44f, UiKit.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 120f), new Vector2(1000f, 70f));

        var left = UiKit.Panel("Player card", root, Centre, new Vector2(-520f, 40f), new Vector2(620f, 640f), UiKit.PanelColor);
        p.playerFlag = UiKit.Panel("Flag", left.Transform, Top, new Vector2(0f, -80f), new Vector2(144f, 95f), Color.White, false);
        p.playerName = UiKit.Label("Name", left.Transform, "", 48f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -180f), new Vector2(580f, 64f));
        p.playerImage = UiKit.Panel("Car", left.Transform, Centre, new Vector2(0f, -20f), new Vector2(480f, 240f), Color.White, false);
        // The car picture keeps its own proportions inside the 480 by 240 box instead of being
        // stretched to fill it.
        p.playerImage.PreserveAspect = true;
        // The win-lose and bet lines hang from a node of their own, so the popup can show or hide
        // both through the single playerInfor object.
        var pInfo = UiKit.Node("Record", left.Transform, Bottom, new Vector2(0f, 90f), new Vector2(580f, 140f));
        p.playerInfor = pInfo.SceneObject;
        p.playerWinLose = UiKit.Label("WinLose", pInfo, "", 36f, UiKit.Dim, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(560f, 50f));
        p.playerBet = UiKit.Label("Bet", pInfo, "", 44f, UiKit.Accent, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 35f), new Vector2(560f, 60f));

        var right = UiKit.Panel("Rival card", root, Centre, new Vector2(520f, 40f), new Vector2(620f, 640f), UiKit.PanelColor);
        // The rival's details sit on this node rather than directly on the card. The Searching
        // node below has the same place and size, so the popup can swap the two by toggling
        // aiObject and fakeLoading; neither is hidden here.
        var ai = UiKit.Node("Rival", right.Transform, Centre, Vector2.Zero, new Vector2(620f, 640f));
        p.aiObject = ai.SceneObject;
        p.aIplayerFlag = UiKit.Panel("Flag", ai, Top, new Vector2(0f, -80f), new Vector2(144f, 95f), Color.White, false);
        p.aIplayerName = UiKit.Label("Name", ai, "", 48f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -180f), new Vector2(580f, 64f));
        p.aIplayerImage = UiKit.Panel("Car", ai, Centre, new Vector2(0f, -20f), new Vector2(480f, 240f), Color.White, false);
        p.aIplayerImage.PreserveAspect = true;
        var aInfo = UiKit.Node("Record", ai, Bottom, new Vector2(0f, 90f), new Vector2(580f, 140f));
        p.aiInfor = aInfo.SceneObject;
        p.aiWinLose = UiKit.Label("WinLose", aInfo, "", 36f, UiKit.Dim, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(560f, 50f));
        p.aiBet = UiKit.Label("Bet", aInfo, "", 44f, UiKit.Accent, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 35f), new Vector2(560f, 60f));

        var searching = UiKit.Node("Searching", right.Transform, Centre, Vector2.Zero, new Vector2(620f, 640f));
        p.fakeLoading = searching.SceneObject;
        var spinner = UiKit.Node("Spinner", searching, Centre, new Vector2(0f, 40f), new Vector2(160f, 160f));
        // Eight dots stand 45 degrees apart on a circle of radius 60. For i = 2 the angle is a
        // quarter turn, which puts the dot at about (0, 60).
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Alpha climbs from 0.3 at the first dot to 1 at the last, so the ring has a visible
            // direction when it turns; i = 2 gives 0.3 + 0.7 * 2 / 7 = 0.5. The divisor is the dot
            // count minus one and must follow the loop bound.
            var dot = UiKit.Panel("Dot", spinner, Centre, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f, new Vector2(28f, 28f), new Color(1f, 0.72f, 0.12f, 0.3f + 0.7f * i / 7f));
            dot.RaycastTarget = false;
        }
        // The popup gets the parent node, so turning that one transform carries all the dots
        // around its centre.
        p.roteObj = spinner;
        UiKit.Label("Finding", searching, "Finding a rival...", 40f, UiKit.Dim, TextAlign.MiddleCenter, Centre, new Vector2(0f, -110f), new Vector2(560f, 60f));
        return p;
    }

    public static UILanguage Language(Transform holder)
    {
        var p = Popup<UILanguage>("UILanguage", holder);
        var root = p.Transform;
        UiKit.Fill(UiKit.Stretch("Dim", root), new Color(0f, 0f, 0f, 0.6f));
        var panel = UiKit.Panel("Panel", root, Centre, Vector2.Zero, new Vector2(1500f, 900f), UiKit.PanelColor);
        UiKit.Label("Title", panel.Transform, "Choose your language", 64f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -70f), new Vector2(1300f, 90f));
        // UILanguage.OnSelectLanguage treats a child's position under this node as its language
        // index, so nothing but tiles may be added here.
        var grid = UiKit.Node("Languages", panel.Transform, Centre, new Vector2(0f, 20f), new Vector2(1400f, 560f));
        p.Languages = grid;
        p.bgNormal = UiKit.RoundedTinted(new Color(0.18f, 0.2f, 0.28f), new Color(0.24f, 0.27f, 0.36f));
        p.bgSelect = UiKit.RoundedTinted(new Color(0.22f, 0.3f, 0.5f), UiKit.Accent);
        // The table has to be in place before BuildTiles runs its loop: that loop runs only once,
        // and a table assigned afterwards would get no tiles.
        p.language = UILanguage.LoadTable();
        int index = 0;
        // The captured counter goes up with each call, so tiles take grid places 0, 1, 2 and so on
        // in the order BuildTiles asks for them. It belongs to this one popup and is never reset.
        p.LanguagePrefab = parent => BuildTile(RectTransform.Create("Language tile", parent).SceneObject, index++);
        p.txtAutoClose = UiKit.Label("AutoClose", panel.Transform, "", 34f, UiKit.Dim, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 60f), new Vector2(1300f, 50f));
        // The button overlaps the auto-close text on purpose of layout: OnEnable hides the button
        // and shows the text, and the first pick hides the text and brings the button in after a
        // delay.
        p.saveBtn = UiKit.MakeButton("Save", panel.Transform, "SAVE", UiKit.Go, Bottom, new Vector2(0f, 80f), new Vector2(360f, 100f), p.OnSaveLanguage).SceneObject;
        return p;
    }

    /// <summary>One language tile, laid out in a 4-column grid by its position in the list.</summary>
    static SceneObject BuildTile(SceneObject so, int index)
    {
        const int columns = 4;
        // Places fill row by row: index 5 gives column 1 and row 1.
        int col = index % columns, row = index / columns;
        var tile = so.AddComponent<Image>();
        tile.Mode = ImageMode.Sliced;
        var button = so.AddComponent<Button>();
        button.TargetGraphic = tile;
        button.HoveredColor = new Color(1.2f, 1.2f, 1.2f);
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        if (so.Transform is RectTransform r)
        {
            // Both anchors are the parent's top left corner, so x grows to the right and rows go
            // down through negative y.
            r.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            r.SizeDelta = new Vector2(330f, 120f);
            // Index 5 lands at (525, -210). Steps of 350 and 140 leave 20 units between tiles of
            // 330 by 120, and four rows use up the grid's height of 560.
            r.AnchoredPosition = new Vector2(175f + col * 350f, -70f - row * 140f);
        }
        // BuildTiles finds the flag as child 0 and the name as child 1, so these two must stay the
        // first children, in this order.
        var flag = UiKit.Node("Flag", so.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 63f));
        flag.SceneObject.AddComponent<Image>().RaycastTarget = false;
        UiKit.Label("Name", so.Transform, "", 36f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(200f, 60f));
        return so;
    }

    public static UISelectAge Age(Transform holder)
    {
        var p = Popup<UISelectAge>("UISelectAge", holder);
        var root = p.Transform;
        UiKit.Fill(UiKit.Stretch("Dim", root), new Color(0f, 0f, 0f, 0.6f));
        var panel = UiKit.Panel("Panel", root, Centre, Vector2.Zero, new Vector2(1100f, 760f), UiKit.PanelColor);
        UiKit.Label("Title", panel.Transform, "How old are you?", 64f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -80f), new Vector2(1000f, 90f));
        p.txtAge = UiKit.Label("Age", panel.Transform, "18", 140f, UiKit.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 40f), new Vector2(400f, 180f));
        // Both arrows call the same method with a step of -1 or 1; the popup, not the layout,
        // decides what age results.
        p.btnPre = UiKit.MakeButton("Down", panel.Transform, "<", UiKit.Cool, Centre, new Vector2(-320f, 40f), new Vector2(150f, 150f), () => p.SetAge(-1), 80f);
        p.btnNext = UiKit.MakeButton("Up", panel.Transform, ">", UiKit.Cool, Centre, new Vector2(320f, 40f), new Vector2(150f, 150f), () => p.SetAge(1), 80f);
        p.btnDone = UiKit.MakeButton("Done", panel.Transform, "DONE", UiKit.Go, Bottom, new Vector2(0f, 150f), new Vector2(360f, 100f), p.OnChooseAge).SceneObject;
        var holderRt = UiKit.Node("AutoCloseHolder", panel.Transform, Bottom, new Vector2(0f, 60f), new Vector2(1000f, 50f));
        p.txtAutoClose = UiKit.Label("AutoClose", holderRt, "", 34f, UiKit.Dim, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(1000f, 50f));
        return p;
    }

    public static UIGarage Garage(Transform holder)
    {
        var p = Popup<UIGarage>("UIGarage", holder);
        p.AutoInit = true;
        var root = p.Transform;
        var top = UiKit.Panel("Top bar", root, Top, new Vector2(0f, -70f), new Vector2(1860f, 110f), UiKit.PanelColor);
        p.imgFlag = UiKit.Panel("Flag", top.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(96f, 63f), Color.White, false);
        p.txtPlayer = UiKit.Label("Player", top.Transform, "", 40f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(470f, 0f), new Vector2(600f, 60f));
        // The counter component sits on the top bar itself and redraws its texts from its own
        // Update, so it only counts while the bar is active.
        var currency = top.SceneObject.AddComponent<UICurrency>();
        UiKit.Panel("Gold icon", top.Transform, new Vector2(1f, 0.5f), new Vector2(-640f, 0f), new Vector2(48f, 48f), UiKit.Accent);
        // The starting "0" matters: UICurrency begins at zero and ignores an update to the value
        // it already holds, so a player without gold would otherwise see an empty label. The
        // diamond label relies on the same rule.
        currency.goldValueText = UiKit.Label("Gold", top.Transform, "0", 44f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-470f, 0f), new Vector2(280f, 60f));
        UiKit.Panel("Diamond icon", top.Transform, new Vector2(1f, 0.5f), new Vector2(-290f, 0f), new Vector2(48f, 48f), new Color(0.35f, 0.85f, 1f));
        currency.diaMondVaueText = UiKit.Label("Diamonds", top.Transform, "0", 44f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(240f, 60f));
        p.currency = currency;
        var info = UiKit.Panel("Car info", root, new Vector2(0f, 0f), new Vector2(400f, 140f), new Vector2(700f, 200f), UiKit.PanelColor);
        p.txtCarName = UiKit.Label("Car name", info.Transform, "", 56f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(340f, 35f), new Vector2(620f, 70f));
        p.txtRaceInfo = UiKit.Label("Race info", info.Transform, "", 36f, UiKit.Dim, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(340f, -40f), new Vector2(620f, 50f));
        // No handler is passed because UIGarage.Init adds OnRace, guarded by a flag so that
        // repeated calls add it once. Passing it here as well would run it twice per click.
        p.btnRace = UiKit.MakeButton("Race", root, "RACE", UiKit.Go, new Vector2(1f, 0f), new Vector2(-260f, 140f), new Vector2(400f, 150f), null, 72f);
        return p;
    }

    public static UIEvent Event(Transform holder)
    {
        var p = Popup<UIEvent>("UIEvent", holder);
        var root = p.Transform;
        var panel = UiKit.Panel("Panel", root, Centre, Vector2.Zero, new Vector2(1000f, 520f), UiKit.PanelColor);
        UiKit.Label("Title", panel.Transform, "EVENT", 80f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -90f), new Vector2(900f, 110f));
        UiKit.Label("Body", panel.Transform, "Race the event's rivals for its prizes.", 40f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, 10f), new Vector2(900f, 70f));
        // UIEvent.ShowStart attaches OnBack at the first show, so the handler is left null here.
        p.btnBack = UiKit.MakeButton("Back", panel.Transform, "GARAGE", UiKit.Cool, Bottom, new Vector2(0f, 90f), new Vector2(380f, 110f), null);
        return p;
    }

    public static UIToast Toast(Transform holder)
    {
        var p = Popup<UIToast>("UIToast", holder);
        // The toast slides over whatever is up, so it is not stretched: a banner at the bottom.
        var rt = (RectTransform)p.Transform;
        rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // With the pivot on the lower edge, the offset of 40 is the gap under the banner, and its
        // height of 130 extends upwards from there to 170.
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(1200f, 130f);
        rt.AnchoredPosition = new Vector2(0f, 40f);
        p.backGround = UiKit.Fill(rt, new Color(0.16f, 0.55f, 0.3f, 0.95f), roundedCorners: true);
        p.message = UiKit.Label("Message", rt, "", 42f, UiKit.Ink, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(1140f, 110f));
        p.timeAnimationOut = 0.4f;
        p.soundNotice = Resources.Load<Overtake.Engine.Audio.AudioClip>("Sounds/sfx_notice");
        p.soundError = Resources.Load<Overtake.Engine.Audio.AudioClip>(GameSounds.ErrorSound);
        // This runs once the layout, timing and sounds are set, so the toast is fully filled when
        // it becomes the current one.
        p.MakeCurrent();
        // A race toasts as it goes: its first toast finds its animations made.
        p.PrepareAnimations();
        return p;
    }
}
