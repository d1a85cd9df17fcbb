/*
 * Creates the whole race canvas in code and wires it to the popup and controller classes that run
 * it. `Build` is the way in: it lays out the HUD and the pause, complete, event result and fail
 * popups under one holder, adds the confetti, and hands back the HUD's controller. The builders
 * store what they make in the fields of those classes and then return, so no race value is updated
 * here. What stays live are the callbacks: buttons call methods of the components they serve, and
 * the pads feed the `InputManager`. Popups are made by `Popup`, which registers them with
 * `UIManager`.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// Builds the race scene's HUD canvas: the HUD popup with its controls and displays, the pause
/// popup, the complete screen, the event result and the lose screen, and the win confetti.
/// Laid out on the 1920×1080 reference canvas, anchored to the screen's corners and edges so it
/// reads at any window size.
/// </summary>
public static class RaceHud
{
    public const int SortOrder = 5;
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the lower left and (1, 1) at the upper
    /// right. Offsets are added from there with y growing upward, the reverse of the pixel rows in
    /// `HudArt`, so anything hung from a top or right edge needs negative offsets to stay on
    /// screen: the pause button sits at (80, -80) from `TopLeft`, the currency block at (-210, -70)
    /// from `TopRight`.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);
    static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.6f);
    static readonly Color Red = new(0.85f, 0.2f, 0.2f);
    static readonly Color Violet = new(0.55f, 0.3f, 0.9f);

    /// <summary>The HUD canvas; returns the HUD controller.</summary>
    public static UIIngameController Build(Transform? parent = null)
    {
        var canvas = UiKit.Canvas("Race HUD", SortOrder, parent);
        var holder = UiKit.Stretch("Popups", canvas);
        var hud = Hud(holder);
        Pause(holder);
        Complete(holder);
        EventResult(holder);
        Fail(holder);
        var confetti = UiKit.Stretch("Win confetti", canvas).SceneObject.AddComponent<SparkleBurst>();
        confetti.confetti = true;
        confetti.count = 60;
        // `Prepare` takes no arguments, so `confetti` and `count` are set before it. The burst is
        // switched off afterwards and waits to be played.
        confetti.Prepare();
        confetti.SceneObject.SetActive(false);
        // With no manager the confetti is built but linked to nothing. A `winParticle` that is
        // still alive is kept, so building the HUD again does not replace a burst in use; one that
        // is gone is replaced by this canvas's own.
        if (UIManager.Instance is { } ui && !ui.winParticle.IsAlive()) ui.winParticle = confetti.SceneObject;
        return hud;
    }

    /// <summary>
    /// Adds a full-size popup of type `T`, sets its timings and registers it. Without `fade` the
    /// animations stay as `T` has them; with it both directions fade. The object is switched off
    /// before registration unless `keepActive` is set, so a popup starts hidden and `Register`
    /// receives it inactive; only the main HUD asks to stay active. The caller fills in the
    /// contents afterwards, so a popup must not be shown before its own builder is done.
    /// </summary>
    static T Popup<T>(string name, Transform holder, bool fade = false, bool keepActive = false) where T : PopupBase, new()
    {
        var rt = UiKit.Stretch(name, holder);
        var popup = rt.SceneObject.AddComponent<T>();
        if (fade)
        {
            popup.animationIn = PopupAnim.FadeIn;
            popup.animationOut = PopupAnim.FadeOut;
        }
        popup.timeAnimationIn = 0.3f;
        popup.timeAnimationOut = 0.25f;
        if (!keepActive) rt.SceneObject.SetActive(false);
        UIManager.Register(popup);
        return popup;
    }

    /// <summary>
    /// Makes a picture that only shows: raycasts are off so that a press on an icon reaches the
    /// button or pad beneath it. The colour is nullable because `Color.White` is not a compile-time
    /// constant and cannot be a default argument; null means white, which leaves the sprite's own
    /// colours.
    /// </summary>
    static Image Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = UiKit.Panel(name, parent, anchor, pos, size, color ?? Color.White, false);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A round button with a picture.</summary>
    static Button IconButton(string name, Transform parent, Sprite sprite, Color color, Vector2 anchor, Vector2 pos, float size, Action onClick)
    {
        // The white circle is the button's body and takes the state colours; the picture is a
        // child at 60% of the size, 66 for a 110 button. It is the only child made here, and
        // `Complete` and `Fail` fetch it with `GetChild(0)`, so anything added to the button must
        // come after the icon.
        var img = UiKit.Panel(name, parent, anchor, pos, new Vector2(size), color, false);
        img.Sprite = HudArt.Circle;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.NormalColor = color;
        b.HoveredColor = UiKit.Lighten(color, 0.1f);
        b.PressedColor = UiKit.Lighten(color, -0.15f);
        b.OnClick.AddListener(onClick);
        Icon("Icon", img.Transform, sprite, Centre, Vector2.Zero, new Vector2(size * 0.6f));
        return b;
    }

    /// <summary>A pedal or steering pad that reports being held.</summary>
    static RectTransform Pad(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Action<bool> held)
    {
        var img = UiKit.Panel(name, parent, anchor, pos, size, new Color(0.08f, 0.09f, 0.14f, 0.55f));
        Icon("Icon", img.Transform, sprite, Centre, Vector2.Zero, size * 0.62f, new Color(1f, 1f, 1f, 0.92f));
        var button = img.SceneObject.AddComponent<DrivePadButton>();
        // Passes the new state to the caller first, then tints the pad amber while it is held. The
        // released colour repeats the one given to `Panel` above, so change the two together or a
        // pad will look different after its first press.
        button.held = on =>
        {
            held(on);
            img.Color = on ? new Color(1f, 0.72f, 0.12f, 0.75f) : new Color(0.08f, 0.09f, 0.14f, 0.55f);
        };
        return (RectTransform)img.Transform;
    }

    /// <summary>
    /// A slider used as a gauge: it is not interactable and neither image takes raycasts, so it
    /// does not block presses. The fill is inset by 4 on each side, which leaves 12 of a 20-high
    /// bar and 6 of a 14-high one; a bar of height 8 or less would have no fill left. Values run
    /// from 0 to 1, and it starts empty without telling listeners.
    /// </summary>
    static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill)
    {
        var back = UiKit.Panel(name, parent, anchor, pos, size, new Color(0f, 0f, 0f, 0.55f));
        back.RaycastTarget = false;
        var fillRt = UiKit.Stretch("Fill", back.Transform);
        fillRt.OffsetMin = new Vector2(4f, 4f);
        fillRt.OffsetMax = new Vector2(-4f, -4f);
        var f = UiKit.Fill(fillRt, fill, true);
        f.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRt;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>
    /// Builds the driving screen and returns its controller. `UIIngame` and `UIIngameController`
    /// live on one object and point at each other; the places that groups can move to go to the
    /// first, the displays to the second. Later sections use earlier locals: the challenge banner
    /// needs the clock panel, the timer label and the combo panel, so it has to come after them.
    /// </summary>
    static UIIngameController Hud(Transform holder)
    {
        var ingame = Popup<UIIngame>("UIIngame", holder, fade: true, keepActive: true);
        var root = ingame.Transform;
        var c = ingame.SceneObject.AddComponent<UIIngameController>();
        ingame.ingameControl = c;
        c.uIIngame = ingame;
        // An input manager already in the scene is reused, so the pads feed the same one as the
        // rest of the scene; otherwise one is put on the HUD. Keyboard driving is added only when
        // no extra source is set, which leaves a source installed earlier in place.
        var input = SceneObject.FindFirst<InputManager>() ?? ingame.SceneObject.AddComponent<InputManager>();
        input.extraSource ??= new KeyboardDriveInput();
        c.inputManager = input;

        // Top left: pause and camera.
        IconButton("Pause", root, HudArt.Pause, Shade, TopLeft, new Vector2(80f, -80f), 110f, ingame.OnPause);
        IconButton("Camera", root, HudArt.CameraIcon, Shade, TopLeft, new Vector2(205f, -80f), 110f, ingame.OnChangeCam);

        // Top centre: title, clock, progress.
        var title = UiKit.Label("Level", root, "", 42f, UiKit.Ink, TextAlign.MiddleCenter, Top, new Vector2(0f, -40f), new Vector2(700f, 56f));
        title.OutlineWidth = 2f;
        c.levelText = title;
        var clockPanel = UiKit.Panel("Clock", root, Top, new Vector2(0f, -112f), new Vector2(380f, 84f), Shade);
        c.timerAnim = clockPanel.SceneObject.AddComponent<TimerPulse>();
        c.clockImage = Icon("Clock icon", clockPanel.Transform, HudArt.Clock, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(58f));
        // The clock is two labels so that the hundredths can be smaller. The time is right-aligned
        // and ends at 38 + 190 / 2 = 133; the hundredths are left-aligned and begin at 178 - 90 /
        // 2 = 133. Moving or resizing one without the other opens a gap or makes them overlap.
        c.timerText = UiKit.Label("Timer", clockPanel.Transform, "00:00", 56f, Color.White, TextAlign.MiddleRight, Centre, new Vector2(38f, 0f), new Vector2(190f, 80f));
        c.timerHundredthsText = UiKit.Label("Hundredths", clockPanel.Transform, ".00", 40f, Color.White, TextAlign.MiddleLeft, Centre, new Vector2(178f, -5f), new Vector2(90f, 70f));
        var progress = UiKit.Node("Progress", root, Top, new Vector2(0f, -200f), new Vector2(720f, 60f));
        c.distanceProgress = progress.SceneObject;
        c.progressSlider = Bar("Player progress", progress, Top, new Vector2(0f, -8f), new Vector2(720f, 20f), UiKit.Accent);
        c.aiProgressSlider = Bar("Rival progress", progress, Top, new Vector2(0f, -34f), new Vector2(720f, 14f), Red);

        // Top right: gold and diamonds (Endless, Special), then the combo counter.
        var money = UiKit.Node("Currency", root, TopRight, new Vector2(-210f, -70f), new Vector2(360f, 110f));
        var cur = money.SceneObject.AddComponent<UICurrency>();
        c.currency = cur;
        var goldRow = UiKit.Panel("Gold", money, Top, new Vector2(0f, -25f), new Vector2(340f, 50f), Shade);
        Icon("Coin", goldRow.Transform, HudArt.Coin, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f));
        cur.goldValueText = UiKit.Label("Value", goldRow.Transform, "0", 38f, UiKit.Accent, TextAlign.MiddleRight, Centre, new Vector2(10f, 0f), new Vector2(280f, 50f));
        var diaRow = UiKit.Panel("Diamond", money, Top, new Vector2(0f, -82f), new Vector2(340f, 50f), Shade);
        Icon("Gem", diaRow.Transform, HudArt.Diamond, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f));
        cur.diaMondVaueText = UiKit.Label("Value", diaRow.Transform, "0", 38f, new Color(0.5f, 0.9f, 1f), TextAlign.MiddleRight, Centre, new Vector2(10f, 0f), new Vector2(280f, 50f));

        var comboRt = UiKit.Panel("Combo", root, TopRight, new Vector2(-210f, -200f), new Vector2(340f, 80f), Shade);
        var combo = comboRt.SceneObject.AddComponent<UICombo>();
        c.uiCombo = combo;
        combo.iconImage = Icon("Icon", comboRt.Transform, HudArt.Points, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(60f));
        combo.iconImage.PreserveAspect = true;
        // Near miss, destroy, points: the banner's `iconForChallenge` and `iconMaterial` below are
        // filled in the same order. The lists hold no names, so a kind is known only by its place;
        // put a new one at the same index in all three.
        combo.listIcon.AddRange(new[] { HudArt.NearMiss, HudArt.Destroy, HudArt.Points });
        combo.pointText = UiKit.Label("Points", comboRt.Transform, "0", 48f, UiKit.Ink, TextAlign.MiddleRight, Centre, new Vector2(-10f, 0f), new Vector2(160f, 70f));
        combo.targetText = UiKit.Label("Target", comboRt.Transform, "", 34f, UiKit.Dim, TextAlign.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(90f, 60f));
        combo._nearMiss = Flash("Near miss", root, "NEAR MISS!", UiKit.Accent, new Vector2(-380f, 120f));
        combo._destroy = Flash("Destroy", root, "DESTROY!", new Color(1f, 0.45f, 0.15f), new Vector2(-380f, 200f));

        // The driving controls.
        var inputPanel = UiKit.Stretch("Controls", root);
        c.inputPannel = inputPanel.SceneObject;
        // Empty one-unit nodes that only mark places. Each array holds the left place at index 0
        // and the right one at index 1, so the groups can trade sides; `Control` is the pedal
        // group and `DirectControl` the steering group. Each group starts on one of its marks,
        // pedals at (-300, 190) on the right and steering at (250, 120) on the left, so move a
        // mark and its group's starting position together.
        var placeControlLeft = UiKit.Node("Control place L", inputPanel, BottomLeft, new Vector2(300f, 190f), Vector2.One);
        var placeControlRight = UiKit.Node("Control place R", inputPanel, BottomRight, new Vector2(-300f, 190f), Vector2.One);
        var placeSteerLeft = UiKit.Node("Steer place L", inputPanel, BottomLeft, new Vector2(250f, 120f), Vector2.One);
        var placeSteerRight = UiKit.Node("Steer place R", inputPanel, BottomRight, new Vector2(-250f, 120f), Vector2.One);
        ingame.ControlPos = new[] { placeControlLeft, placeControlRight };
        ingame.DirectControlPos = new[] { placeSteerLeft, placeSteerRight };

        var steer = UiKit.Node("Steering", inputPanel, BottomLeft, new Vector2(250f, 120f), new Vector2(420f, 180f));
        ingame.DirectControl = steer;
        // Both numbers are captured by the pads' callbacks and live as long as those do. Steering
        // is `right - left`: left alone gives -1, right alone 1, both 0. Keeping the two apart
        // means that letting go of left while right is still held gives 1 - 0 = 1, where sending a
        // plain zero on release would lose the held side.
        int left = 0, right = 0;
        void Steer() => input.SetSteerMobile(right - left);
        c.leftSteerBtn = Pad("Left", steer, HudArt.Arrow(true), Centre, new Vector2(-105f, 0f), new Vector2(190f, 170f), on => { left = on ? 1 : 0; Steer(); });
        c.rightSteerBtn = Pad("Right", steer, HudArt.Arrow(false), Centre, new Vector2(105f, 0f), new Vector2(190f, 170f), on => { right = on ? 1 : 0; Steer(); });

        var control = UiKit.Node("Pedals", inputPanel, BottomRight, new Vector2(-300f, 190f), new Vector2(520f, 320f));
        ingame.Control = control;
        var brake = Pad("Brake", control, HudArt.Brake, Centre, new Vector2(-170f, -80f), new Vector2(170f, 140f), on => input.SetBrakeMobile(on ? 1f : 0f));
        var gas = Pad("Gas", control, HudArt.Gas, Centre, new Vector2(20f, -60f), new Vector2(150f, 190f), on => input.SetAccelMobile(on ? 1f : 0f));
        c.thothtleBtn = gas;
        var nitroGroup = UiKit.Node("Nitro", control, Centre, new Vector2(185f, 40f), new Vector2(160f, 230f));
        c.nitroObject = nitroGroup.SceneObject;
        var nitroPad = Pad("Boost", nitroGroup, HudArt.Nitro, Top, new Vector2(0f, -80f), new Vector2(150f, 150f), on => input.SetBoostMobile(on));
        // The pad already reports being held through `DrivePadButton`; this second component gives
        // the controller a `Button` to work with. Its transition is off because the pad's `held`
        // callback sets the image colour, and two writers would fight over it.
        var nitroButton = nitroPad.SceneObject.AddComponent<Button>();
        nitroButton.Transition = Transition.None;
        c.nitroBtn = nitroButton;
        c.nitroCountText = UiKit.Label("Count", nitroPad, "0", 34f, UiKit.Accent, TextAlign.MiddleCenter, TopRight, new Vector2(-18f, -20f), new Vector2(60f, 40f));
        // The ad button has the same anchor and offset as the boost pad and nearly its size, 140
        // against 150, so the two overlap when both are on. Each can be switched by its own field,
        // while switching off `nitroObject` hides both, together with the bar.
        var ad = IconButton("Nitro ad", nitroGroup, HudArt.Video, new Color(0.2f, 0.55f, 0.95f), Top, new Vector2(0f, -80f), 140f, c.WatchAdNitro);
        c.nitroAdReward = ad;
        c.nitroSlider = Bar("Nitro bar", nitroGroup, Bottom, new Vector2(0f, 40f), new Vector2(150f, 18f), new Color(0.25f, 0.6f, 1f));
        ingame.btnPos.AddRange(new[] { brake, gas, nitroPad, (RectTransform)ad.Transform, c.leftSteerBtn, c.rightSteerBtn });

        // Bottom centre: rev dial and speed; the distance panel beside it.
        var dial = Icon("Speedometer", root, HudArt.Dial, Bottom, new Vector2(0f, 150f), new Vector2(260f));
        var arc = UiKit.Stretch("Revs", dial.Transform);
        var arcImg = UiKit.Fill(arc, new Color(1f, 0.72f, 0.12f, 0.9f));
        arcImg.Sprite = HudArt.DialArc;
        arcImg.Mode = ImageMode.Filled;
        arcImg.FillMethod = FillMethod.Radial360;
        arcImg.FillOrigin = 0;
        arcImg.FillClockwise = true;
        arcImg.RaycastTarget = false;
        // This slider has no fill rectangle and draws nothing itself: `SliderImageFill` holds both
        // it and the arc image, because a radial fill cannot be made by stretching a rectangle the
        // way `Bar` does.
        var speedSlider = dial.SceneObject.AddComponent<Slider>();
        speedSlider.Interactable = false;
        var gauge = dial.SceneObject.AddComponent<SliderImageFill>();
        gauge.slider = speedSlider;
        gauge.image = arcImg;
        c.speedSlider = speedSlider;
        // The needle hangs in a pivot node so that its resting angle and the live one stay apart:
        // the picture is turned once, by 137 degrees, and the controller gets only the pivot. The
        // picture points up, at 90 degrees, so it rests at 90 + 137 = 227, which meets the dial's
        // first tick at 226.8. The node's pivot is its middle, where the needle picture has its
        // hub.
        var needlePivot = UiKit.Node("Needle", dial.Transform, Centre, Vector2.Zero, new Vector2(20f, 200f));
        needlePivot.Pivot = new Vector2(0.5f, 0.5f);
        var needle = Icon("Hand", needlePivot, HudArt.Needle, Centre, Vector2.Zero, new Vector2(20f, 200f));
        // The needle rests at zero revs (lower left) and turns clockwise with the revs.
        needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 137f * MathF.PI / 180f);
        c.needleSpeedometer = needlePivot;
        c.speedText = UiKit.Label("Speed", dial.Transform, "000", 64f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, -50f), new Vector2(200f, 70f));
        UiKit.Label("Unit", dial.Transform, "KM/H", 24f, UiKit.Dim, TextAlign.MiddleCenter, Centre, new Vector2(0f, -92f), new Vector2(200f, 30f));

        // The distance sits above the steering buttons, on whichever side they are.
        var distance = UiKit.Panel("Distance", root, BottomLeft, new Vector2(250f, 265f), new Vector2(300f, 70f), Shade);
        ingame.Distance = (RectTransform)distance.Transform;
        c.distanceText = UiKit.Label("Value", distance.Transform, "00.00km", 44f, UiKit.Ink, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(290f, 66f));
        var distLeft = UiKit.Node("Distance place L", root, BottomLeft, new Vector2(250f, 265f), Vector2.One);
        var distRight = UiKit.Node("Distance place R", root, BottomRight, new Vector2(-250f, 265f), Vector2.One);
        ingame.DistancePos = new[] { distLeft, distRight };

        // Countdown.
        var countdown = UiKit.Stretch("Countdown", root);
        c.countDownPannel = countdown.SceneObject;
        c.countDownText = UiKit.Label("Text", countdown, "", 220f, UiKit.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 60f), new Vector2(900f, 300f));
        c.countDownText.OutlineWidth = 5f;
        countdown.SceneObject.SetActive(false);

        // Challenge target and outcome banner.
        var banner = UiKit.Panel("Challenge banner", root, Centre, new Vector2(0f, 230f), new Vector2(1100f, 150f), new Color(0.05f, 0.06f, 0.1f, 1f));
        banner.RaycastTarget = false;
        var info = banner.SceneObject.AddComponent<ChallengeInfor>();
        info.backGround = banner;
        var target = UiKit.Node("Target", banner.Transform, Centre, Vector2.Zero, new Vector2(1100f, 150f));
        info.challengeObject = target.SceneObject;
        info.challengeText = UiKit.Label("Text", target, "", 46f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(50f, 0f), new Vector2(950f, 120f));
        foreach (var (icon, n) in new[] { (HudArt.NearMiss, "NearMiss"), (HudArt.Destroy, "Destroy"), (HudArt.Points, "Points") })
            info.iconForChallenge.Add(Icon(n, target, icon, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f)).SceneObject);
        info.iconMaterial.AddRange(new[] { UiKit.Accent, new Color(1f, 0.45f, 0.15f), new Color(1f, 0.85f, 0.3f) });
        info.completeText = UiKit.Label("Complete", banner.Transform, "", 80f, UiKit.Accent, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(1080f, 140f));
        info.completeText.OutlineWidth = 3f;
        // Both marks are given the banner as their start and differ in their ends: time has the
        // clock panel and its label, points the combo panel and its label. `pointCustom` has to be
        // fetched from the point mark because `Mark` returns only the `FlyingMark`, not the image
        // that `Icon` made.
        info.startTimeTransform = info.startPointTransform = (RectTransform)banner.Transform;
        info.timeTarget = (RectTransform)clockPanel.Transform;
        info.pointTarget = comboRt.RectTransformOf();
        info.timeTextTarget = c.timerText;
        info.pointTextTarget = combo.pointText;
        info.timeParticle = Mark("Time mark", root, HudArt.Clock);
        info.pointParticle = Mark("Point mark", root, HudArt.Points);
        info.pointCustom = info.pointParticle.GetComponent<Image>();
        c.challengeInfor = info;
        banner.SceneObject.SetActive(false);

        // Death overlay.
        var death = UiKit.Stretch("Death", root);
        var deathImg = UiKit.Fill(death, new Color(0.45f, 0f, 0f, 0.55f));
        deathImg.RaycastTarget = false;
        c.onDeathFx = deathImg;
        var glass = UiKit.Stretch("Glass", death);
        var glassImg = glass.SceneObject.AddComponent<Image>();
        glassImg.RaycastTarget = false;
        c.brokenImage = glassImg;
        // Seeds 1 to 3 give three fixed crack patterns; `HudArt` caches them by seed, so building
        // a second HUD does not paint them again. The first is assigned right away so that the
        // image has a picture before another is picked.
        for (int i = 1; i <= 3; i++) c.deadSprites.Add(HudArt.BrokenGlass(i));
        glassImg.Sprite = c.deadSprites[0];
        death.SceneObject.SetActive(false);

        // Super-car banner.
        var superCar = Popup<BannerPopup>("Super car", root, fade: true);
        UiKit.Fill((RectTransform)superCar.Transform, new Color(0f, 0f, 0f, 0f));
        var superPanel = UiKit.Panel("Panel", superCar.Transform, Centre, new Vector2(0f, 120f), new Vector2(900f, 300f), UiKit.PanelColor);
        UiKit.Label("Caption", superPanel.Transform, "SUPER CAR TRY-OUT", 40f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -40f), new Vector2(860f, 50f));
        c.supperCarThumb = UiKit.Panel("Thumb", superPanel.Transform, Centre, new Vector2(-180f, -20f), new Vector2(360f, 180f), Color.White, false);
        c.supperCarThumb.PreserveAspect = true;
        c.supperCarName = UiKit.Label("Name", superPanel.Transform, "", 48f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(200f, -20f), new Vector2(440f, 70f));
        c.supperCarInfor = superCar;

        // Hard-level offer.
        var hard = UiKit.Stretch("Hard level", root);
        UiKit.Fill(hard, new Color(0f, 0f, 0f, 0.55f));
        var hardPanel = UiKit.Panel("Panel", hard, Centre, Vector2.Zero, new Vector2(1200f, 560f), UiKit.PanelColor);
        UiKit.Label("Title", hardPanel.Transform, "HARD LEVEL!", 80f, Red, TextAlign.MiddleCenter, Top, new Vector2(0f, -80f), new Vector2(1100f, 100f)).OutlineWidth = 3f;
        UiKit.Label("Text", hardPanel.Transform, "Take a boost for this race", 40f, UiKit.Dim, TextAlign.MiddleCenter, Top, new Vector2(0f, -160f), new Vector2(1100f, 50f));
        OfferButton("More time", hardPanel.Transform, "+30s", HudArt.Clock, new Vector2(-360f, -10f), ingame.OnExtraTime);
        OfferButton("More nitro", hardPanel.Transform, "+2 NITRO", HudArt.Nitro, new Vector2(0f, -10f), ingame.OnExtraNitro);
        OfferButton("Faster car", hardPanel.Transform, "SUPER CAR", HudArt.Next, new Vector2(360f, -10f), ingame.OnExtraSpeed);
        UiKit.MakeButton("Continue", hardPanel.Transform, "NO, THANKS", new Color(0.42f, 0.45f, 0.56f), Bottom, new Vector2(0f, 70f), new Vector2(360f, 80f), c.OnContinueGame, 34f);
        c.levelHardObj = hard.SceneObject;
        hard.SceneObject.SetActive(false);

        // First-race steering chooser.
        var chooser = UiKit.Stretch("Select control", root);
        var choose = chooser.SceneObject.AddComponent<SelectControl>();
        choose.backGround = UiKit.Fill(chooser, new Color(0.03f, 0.04f, 0.08f, 0.8f));
        UiKit.Label("Title", chooser, "HOW DO YOU WANT TO STEER?", 64f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, 300f), new Vector2(1600f, 90f)).OutlineWidth = 2f;
        choose.tiltTick = Choice("Tilt", chooser, "TILT", HudArt.Replay, new Vector2(-330f, -20f), choose.OnSelectTilt);
        choose.btnTick = Choice("Buttons", chooser, "BUTTONS", HudArt.Arrow(false), new Vector2(330f, -20f), choose.OnSelectButton);
        c.selectControlUI = choose;
        chooser.SceneObject.SetActive(false);

        // In-race tutorial overlay and the pointing hand.
        var tutorial = UiKit.Stretch("Tutorial", root);
        // Raycasts are off so that the player can still press the pads through the shade, as the
        // hint asks. The hand below is made under the root and not under this overlay, so it can
        // be shown without the text.
        UiKit.Fill(tutorial, new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        UiKit.Label("Text", tutorial, "TAP TO DODGE!", 60f, UiKit.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 200f), new Vector2(1200f, 90f));
        c.tutorialManager = tutorial.SceneObject;
        tutorial.SceneObject.SetActive(false);
        var hand = UiKit.Panel("Hand", root, Centre, Vector2.Zero, new Vector2(130f), Color.White, false);
        hand.Sprite = HudArt.Hand;
        var handButton = hand.SceneObject.AddComponent<Button>();
        handButton.TargetGraphic = hand;
        c.handFocusAnim = handButton;
        hand.SceneObject.SetActive(false);

        // The ticking of the clock's warning.
        var tick = ingame.SceneObject.AddComponent<AudioSource>();
        // The object is active from the start, so playing on awake would set the warning ticking
        // at once. The clip lasts one second and opens with a click, so looping it gives one tick
        // a second for as long as it plays. A `SpatialBlend` of 0 keeps the volume independent of
        // the listener's position.
        tick.PlayOnAwake = false;
        tick.Loop = true;
        tick.SpatialBlend = 0f;
        tick.Volume = 0.5f;
        tick.Clip = TickClip();
        c._tiktak = tick;
        // Left active (and clear) so the scene's start registers the controller; it hides itself on its first frame.
        if (ingame.GetComponent<AlphaGroup>() is { } group) group.Alpha = 0f;
        else ingame.SceneObject.AddComponent<AlphaGroup>().Alpha = 0f;
        return c;
    }

    static RectTransform RectTransformOf(this Image image) => (RectTransform)image.Transform;

    static ComboFlash Flash(string name, Transform root, string caption, Color color, Vector2 pos)
    {
        var text = UiKit.Label(name, root, caption, 54f, color, TextAlign.MiddleCenter, Centre, pos, new Vector2(420f, 80f));
        text.OutlineWidth = 3f;
        // Starts clear instead of inactive, so the object keeps running and only the alpha has to
        // change for the caption to appear. The red, green and blue stay as given.
        text.Color = color with { A = 0f };
        var flash = text.SceneObject.AddComponent<ComboFlash>();
        flash.graphic = text;
        return flash;
    }

    static FlyingMark Mark(string name, Transform root, Sprite sprite)
    {
        var img = Icon(name, root, sprite, Centre, Vector2.Zero, new Vector2(80f));
        img.SceneObject.SetActive(false);
        return img.SceneObject.AddComponent<FlyingMark>();
    }

    /// <summary>
    /// The button's own caption is empty because two pictures stand side by side above the words,
    /// which get a separate label lower down. The second picture is the one the ad buttons carry.
    /// Nothing is returned: the click handler is the only link back.
    /// </summary>
    static void OfferButton(string name, Transform parent, string caption, Sprite icon, Vector2 pos, Action onClick)
    {
        var b = UiKit.MakeButton(name, parent, "", new Color(0.2f, 0.55f, 0.95f), Centre, pos, new Vector2(320f, 200f), onClick);
        Icon("Icon", b.Transform, icon, Centre, new Vector2(-40f, 30f), new Vector2(90f));
        Icon("Video", b.Transform, HudArt.Video, Centre, new Vector2(60f, 30f), new Vector2(70f));
        UiKit.Label("Caption", b.Transform, caption, 40f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, -55f), new Vector2(300f, 60f));
    }

    /// <summary>
    /// Returns the tick and not the button, because the click is already bound and the tick is the
    /// part that changes with the choice. It starts hidden, so neither way of steering looks chosen
    /// at first.
    /// </summary>
    static Graphic Choice(string name, Transform parent, string caption, Sprite icon, Vector2 pos, Action onClick)
    {
        var b = UiKit.MakeButton(name, parent, "", UiKit.PanelColor, Centre, pos, new Vector2(520f, 380f), onClick);
        Icon("Icon", b.Transform, icon, Centre, new Vector2(0f, 40f), new Vector2(180f));
        UiKit.Label("Caption", b.Transform, caption, 54f, UiKit.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 60f), new Vector2(500f, 70f));
        var tick = Icon("Tick", b.Transform, Pictures.Tick(96, UiKit.Go.WithAlpha(1f)), TopRight, new Vector2(-50f, -50f), new Vector2(80f));
        tick.SceneObject.SetActive(false);
        return tick;
    }

    static Color WithAlpha(this Color c, float a) => c with { A = a };

    static AudioClip TickClip()
    {
        // The array is as long as the rate, so the clip lasts exactly one second, and its length
        // sets the pace of the looped ticking. Only the first 900 samples, about 41 ms, hold
        // sound; the rest stays at zero. By then the decay, exp(-160 * 0.041), is near 0.0015, so
        // stopping there makes no audible step.
        const int rate = 22050;
        var samples = new float[rate];
        for (int i = 0; i < 900; i++)
        {
            float t = i / (float)rate;
            samples[i] = MathF.Sin(t * 2400f * MathF.Tau) * MathF.Exp(-t * 160f) * 0.8f;
        }
        return AudioClip.Create("clock-tick", samples, 1, rate);
    }

    static void Pause(Transform holder)
    {
        var p = Popup<UIPause>("UIPause", holder, fade: true);
        // The fill belongs to the popup's own object, so it covers the whole window and fades
        // together with the panel. What continuing and leaving do is decided in `UIPause`, whose
        // methods the two buttons call.
        UiKit.Fill((RectTransform)p.Transform, new Color(0.02f, 0.03f, 0.06f, 0.75f));
        var panel = UiKit.Panel("Panel", p.Transform, Centre, Vector2.Zero, new Vector2(760f, 520f), UiKit.PanelColor);
        UiKit.Label("Title", panel.Transform, "PAUSED", 90f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -100f), new Vector2(700f, 110f)).OutlineWidth = 3f;
        UiKit.MakeButton("Continue", panel.Transform, "CONTINUE", UiKit.Go, Centre, new Vector2(0f, -30f), new Vector2(480f, 110f), p.OnContinue, 48f);
        UiKit.MakeButton("Home", panel.Transform, "GARAGE", UiKit.Cool, Centre, new Vector2(0f, -170f), new Vector2(480f, 100f), p.OnHome, 42f);
    }

    /// <summary>A reward line of the complete screen: caption, icon and value.</summary>
    static (Text caption, Image icon, Text value) RewardLine(Transform parent, string name, float y, Sprite icon)
    {
        // Offsets point at the centre of each box: in the 900-wide row the caption spans 20 to 440
        // from the left, the icon ends 23 from the right edge and the value ends 110 from it,
        // right-aligned so that the digits line up across rows. Callers stack the rows 82 apart,
        // which leaves 8 between rows of height 74. All three parts are returned because each line
        // hands different ones to the popup.
        var row = UiKit.Panel(name, parent, Top, new Vector2(0f, y), new Vector2(900f, 74f), new Color(1f, 1f, 1f, 0.06f));
        var caption = UiKit.Label("Caption", row.Transform, "", 38f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(420f, 64f));
        var img = Icon("Icon", row.Transform, icon, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(54f));
        var value = UiKit.Label("Value", row.Transform, "0", 42f, UiKit.Accent, TextAlign.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-260f, 0f), new Vector2(300f, 64f));
        return (caption, img, value);
    }

    static void Complete(Transform holder)
    {
        var p = Popup<UIComplete>("UIComplete", holder, fade: true);
        var root = p.Transform;
        UiKit.Fill((RectTransform)root, new Color(0.02f, 0.03f, 0.07f, 0.82f));
        // The fill stretches with the window while the content keeps the 1920 by 1080 reference
        // size about the centre, so a wider window gets more shade and not a stretched card.
        var content = UiKit.Node("Content", root, Centre, Vector2.Zero, new Vector2(1920f, 1080f));
        p.content = content.SceneObject;
        var title = UiKit.Label("Title", content, "", 96f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(0f, -95f), new Vector2(1500f, 130f));
        title.OutlineWidth = 4f;
        p.titleTextAnim = title;
        p.animTransform = title.SceneObject.AddComponent<UIScaleAnimBase>();
        p.dualCupImage = Icon("Cup", content, HudArt.Cup(true), TopLeft, new Vector2(250f, -250f), new Vector2(240f));
        p.dualWinSprite = HudArt.Cup(true);
        p.dualFailSprite = HudArt.Cup(false);

        var card = UiKit.Panel("Card", content, Centre, new Vector2(0f, -20f), new Vector2(960f, 640f), UiKit.PanelColor);
        var ct = card.Transform;
        var group = UiKit.Node("Result", ct, Top, new Vector2(0f, -50f), new Vector2(900f, 70f));
        p.timeGroup = group.SceneObject;
        p.resultTitleText = UiKit.Label("Result title", group, "", 34f, UiKit.Dim, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(440f, 60f));
        p.resultInforText = UiKit.Label("Result info", group, "", 46f, UiKit.Ink, TextAlign.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(440f, 60f));
        var l1 = RewardLine(ct, "Line 1", -130f, HudArt.Coin);
        p.line1Text = l1.caption; p.line1Image = l1.icon; p.missionGold = l1.value;
        var l2 = RewardLine(ct, "Distance", -212f, HudArt.Coin);
        l2.caption.Content = "Distance";
        p.distanceGoldText = l2.value;
        p.distanceText = UiKit.Label("Km", l2.caption.Transform, "", 30f, UiKit.Dim, TextAlign.MiddleRight, Centre, new Vector2(40f, 0f), new Vector2(300f, 60f));
        var l3 = RewardLine(ct, "Line 3", -294f, HudArt.Coin);
        p.line3Text = l3.caption; p.timeGold = l3.value;
        p.timeRemain = UiKit.Label("Remain", l3.caption.Transform, "", 30f, UiKit.Dim, TextAlign.MiddleRight, Centre, new Vector2(40f, 0f), new Vector2(300f, 60f));
        var l4 = RewardLine(ct, "Points", -376f, HudArt.Coin);
        l4.caption.Content = "Points";
        p.pointGold = l4.value;
        p.point = UiKit.Label("Count", l4.caption.Transform, "", 30f, UiKit.Dim, TextAlign.MiddleRight, Centre, new Vector2(40f, 0f), new Vector2(300f, 60f));
        var total = UiKit.Panel("Total", ct, Top, new Vector2(0f, -470f), new Vector2(900f, 90f), new Color(0f, 0f, 0f, 0.35f));
        UiKit.Label("Caption", total.Transform, "TOTAL", 46f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(420f, 80f));
        Icon("Coin", total.Transform, HudArt.Coin, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(64f));
        p.toltalGold = UiKit.Label("Value", total.Transform, "0", 60f, new Color(0f, 1f, 0f, 1f), TextAlign.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-260f, 0f), new Vector2(340f, 84f));

        // Experience bar with the new-level slam.
        var lv = UiKit.Node("Level up", ct, Bottom, new Vector2(0f, 50f), new Vector2(900f, 70f));
        var levelUp = lv.SceneObject.AddComponent<UILevelUp>();
        levelUp.parentTransform = (RectTransform)ct;
        var badge = Icon("Badge", lv, HudArt.Points, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f));
        levelUp.levelText = UiKit.Label("Level", badge.Transform, "1", 30f, new Color(0.2f, 0.12f, 0f), TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(80f, 40f));
        levelUp.levelText.ShadowOffset = Vector2.Zero;
        // Two bars with the same centre and width: the second is 8 high against 36 and has a clear
        // back, so that the first shows around it. `UiKit.Bar` takes a back and a fill colour and
        // is not the private `Bar` of this class, which makes a slider.
        levelUp.levelProcess = UiKit.Bar("Bar", lv, Centre, new Vector2(40f, 0f), new Vector2(800f, 36f), new Color(0f, 0f, 0f, 0.6f), new Color(0.3f, 0.85f, 1f));
        levelUp.levelProcess2 = UiKit.Bar("Glow", lv, Centre, new Vector2(40f, 0f), new Vector2(800f, 8f), new Color(0f, 0f, 0f, 0f), new Color(1f, 1f, 1f, 0.7f));
        var spark = UiKit.Node("Spark", lv, Centre, new Vector2(40f, 0f), new Vector2(10f));
        levelUp.expParticle = spark.SceneObject.AddComponent<SparkleBurst>();
        levelUp.expParticle.count = 18;
        levelUp.expParticle.Prepare();
        levelUp.levelTextAnim = UiKit.Label("New level", content, "", 110f, new Color(0.3f, 0.85f, 1f), TextAlign.MiddleCenter, Centre, new Vector2(0f, 0f), new Vector2(900f, 140f));
        levelUp.levelTextAnim.OutlineWidth = 4f;
        levelUp.levelAnim = levelUp.levelTextAnim.SceneObject.AddComponent<UIScaleAnimBase>();
        levelUp.levelTextAnim.SceneObject.SetActive(false);
        p.popupLevelUp = levelUp;

        // Buttons: home, the gold-multiplying ad, next.
        p.homeBtn = IconButton("Home", content, HudArt.Home, UiKit.Cool, Bottom, new Vector2(-520f, 100f), 130f, p.OnHomeClick);
        var ad = UiKit.MakeButton("Watch ad", content, "", UiKit.Go, Bottom, new Vector2(0f, 100f), new Vector2(520f, 120f), p.OnWatchAds);
        Icon("Video", ad.Transform, HudArt.Video, new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(70f));
        p.scaleNumber = UiKit.Label("Multiplier", ad.Transform, "X3 COIN", 52f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(40f, 0f), new Vector2(380f, 100f));
        p.watchAdsBtn = ad;
        var next = IconButton("Next", content, HudArt.Next, UiKit.Accent, Bottom, new Vector2(520f, 100f), 130f, p.OnNextClick);
        p.nextBtn = next;
        // Child 0 is the "Icon" that `IconButton` makes, so this works only while the icon is the
        // button's first child. The popup receives it along with the next and replay pictures, so
        // it can change what the button shows.
        p.nextBtnImage = next.Transform.GetChild(0).SceneObject.GetComponent<Image>();
        p.goldSprite = HudArt.Coin;
        p.diamondSprite = HudArt.Diamond;
        p.nextSprite = HudArt.Next;
        p.replaySpite = HudArt.Replay;
    }

    /// <summary>
    /// One driver's row on the event result. The caller fixes the place, while name and time begin
    /// empty for others to fill. The flag gets the fallback picture at once, so the row shows one
    /// until another is set. Rows are 120 high, and the callers' offsets of 90 and -50 leave 20
    /// between them.
    /// </summary>
    static UIPlayerResultItem ResultRow(Transform parent, string name, string place, float y)
    {
        var bg = UiKit.Panel(name, parent, Centre, new Vector2(0f, y), new Vector2(1000f, 120f), UiKit.PanelColor);
        var row = bg.SceneObject.AddComponent<UIPlayerResultItem>();
        row.backGround = bg;
        row.playerIndex = UiKit.Label("Place", bg.Transform, place, 64f, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(100f, 100f));
        row.playerFlag = UiKit.Panel("Flag", bg.Transform, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(120f, 80f), Color.White, false);
        row.playerFlag.Sprite = Resources.Load<Sprite>(FlagArt.FallbackName);
        row.playerFlag.RaycastTarget = false;
        row.playerName = UiKit.Label("Name", bg.Transform, "", 48f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(530f, 0f), new Vector2(500f, 80f));
        row.playerTime = UiKit.Label("Time", bg.Transform, "", 48f, UiKit.Ink, TextAlign.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 80f));
        return row;
    }

    static void EventResult(Transform holder)
    {
        var p = Popup<UIEventResult>("UIEventResult", holder, fade: true);
        var root = p.Transform;
        UiKit.Fill((RectTransform)root, new Color(0.02f, 0.03f, 0.07f, 0.82f));
        var content = UiKit.Node("Content", root, Centre, Vector2.Zero, new Vector2(1920f, 1080f));
        p.contentTransform = content;
        p.eventLevelText = UiKit.Label("Level", content, "", 44f, UiKit.Dim, TextAlign.MiddleCenter, Top, new Vector2(0f, -60f), new Vector2(800f, 60f));
        // The title is shifted 120 to the right to make room for the cup, which spans -730 to -510
        // from the middle. Title and cup each carry their own scale animation, so the popup can
        // run them independently.
        var title = UiKit.Label("Title", content, "", 96f, UiKit.Accent, TextAlign.MiddleCenter, Top, new Vector2(120f, -170f), new Vector2(1300f, 130f));
        title.OutlineWidth = 4f;
        p.title = title;
        p.titleAnim = title.SceneObject.AddComponent<UIScaleAnimBase>();
        var cup = Icon("Cup", content, HudArt.Cup(true), Top, new Vector2(-620f, -180f), new Vector2(220f));
        p.dualCupImage = cup;
        p.cupAnim = cup.SceneObject.AddComponent<UIScaleAnimBase>();
        p.dualWinSprite = HudArt.Cup(true);
        p.dualFailSprite = HudArt.Cup(false);
        p.firstPlayer = ResultRow(content, "First", "1", 90f);
        p.secondPlayer = ResultRow(content, "Second", "2", -50f);
        UiKit.MakeButton("Back", content, "BACK", UiKit.Cool, Bottom, new Vector2(-440f, 110f), new Vector2(340f, 110f), p.OnBackClick, 44f);
        var skip = UiKit.MakeButton("Skip", content, "", UiKit.Go, Bottom, new Vector2(0f, 110f), new Vector2(420f, 110f), p.OnSkipClick);
        Icon("Video", skip.Transform, HudArt.Video, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(60f));
        UiKit.Label("Caption", skip.Transform, "SKIP WAIT", 40f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(35f, 0f), new Vector2(320f, 100f));
        UiKit.MakeButton("Race", content, "RACE AGAIN", UiKit.Accent, Bottom, new Vector2(440f, 110f), new Vector2(340f, 110f), p.OnRaceClick, 44f);
    }

    static void Fail(Transform holder)
    {
        var p = Popup<UIFail>("UIFail", holder, fade: true);
        var root = p.Transform;
        UiKit.Fill((RectTransform)root, new Color(0.1f, 0.01f, 0.02f, 0.8f));
        p.title = UiKit.Label("Title", root, "", 130f, new Color(1f, 0.3f, 0.25f), TextAlign.MiddleCenter, Top, new Vector2(0f, -170f), new Vector2(1400f, 170f));
        p.title.OutlineWidth = 5f;
        // One button serves both kinds of offer. "Time offer" and "Revive offer" lie at the same
        // spot, (70, -55), and both are left active here, so the popup has to choose between them
        // through `timeObj` and `riveObj` or their captions print over each other. The large
        // description above them starts empty and is set elsewhere.
        var offer = UiKit.MakeButton("Offer", root, "", UiKit.Go, Centre, new Vector2(0f, 20f), new Vector2(620f, 220f), p.OnWatchAds);
        Icon("Video", offer.Transform, HudArt.Video, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(120f));
        p.description = UiKit.Label("Description", offer.Transform, "", 72f, UiKit.Ink, TextAlign.MiddleCenter, Centre, new Vector2(70f, 20f), new Vector2(420f, 100f));
        var time = UiKit.Node("Time offer", offer.Transform, Centre, new Vector2(70f, -55f), new Vector2(420f, 50f));
        UiKit.Label("Caption", time, "MORE TIME", 34f, UiKit.Dim, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(420f, 50f));
        p.timeObj = time.SceneObject;
        var revive = UiKit.Node("Revive offer", offer.Transform, Centre, new Vector2(70f, -55f), new Vector2(420f, 50f));
        UiKit.Label("Caption", revive, "KEEP DRIVING", 34f, UiKit.Dim, TextAlign.MiddleCenter, Centre, Vector2.Zero, new Vector2(420f, 50f));
        p.riveObj = revive.SceneObject;
        var tryCar = UiKit.Node("Try car", root, Centre, new Vector2(0f, -200f), new Vector2(10f));
        p.tryCarObj = tryCar.SceneObject;
        p.homeBtn = IconButton("Home", root, HudArt.Home, UiKit.Cool, Bottom, new Vector2(-200f, 150f), 150f, p.OnHome);
        // Takes the icon made by `IconButton`, as the complete screen does. With the home and next
        // pictures both at hand, the popup can change what this button shows without making
        // another one.
        p.homeImage = p.homeBtn.Transform.GetChild(0).SceneObject.GetComponent<Image>();
        p.homeSprite = HudArt.Home;
        p.nextSprite = HudArt.Next;
        p.replayBtn = IconButton("Replay", root, HudArt.Replay, UiKit.Accent, Bottom, new Vector2(200f, 150f), 150f, p.OnReplay);
    }
}
