/*
 * Creates the touch controls and speed label on a canvas of their own. Build wires each button's
 * press and release to a setter on InputManager, which turns the stored targets into the live
 * input at its next physics step. Update then runs each frame and reads the car's speed back into
 * the label.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;
using KRO;

namespace Overtake.Game;

/// <summary>
/// The test road's on-screen controls, as a phone player has them: steer left and right at the bottom
/// left, brake, gas and nitro at the bottom right, all feeding <see cref="InputManager"/>; and the speed.
/// </summary>
public sealed class DrivePad : Behaviour
{
    public VehiclePropManager? car;
    Text? speedLabel;
    /// <summary>
    /// Starts at a value no clamped speed can have, so the first Update with a car writes the
    /// label.
    /// </summary>
    int shownSpeed = int.MinValue;
    /// <summary>
    /// One slot for each speed from 0 to 500, filled on first use, so a repeated speed builds no
    /// new string.
    /// </summary>
    readonly string[] speedTexts = new string[501];

    public static DrivePad Build(InputManager input, VehiclePropManager car)
    {
        var canvas = UiBuild.Canvas("Drive pad", 10);
        var root = canvas.Transform;
        var pad = canvas.SceneObject.AddComponent<DrivePad>();
        pad.car = car;
        float steer = 0f;
        int left = 0, right = 0;
        // Holding both buttons cancels out to 0, and releasing one then steers towards the other.
        // A single button gives -0.5 or 0.5, half of full steer.
        void Steer() { steer = right - left; input.SetSteerMobile(steer * 0.5f); }
        Button(root, "Left", "<", new Vector2(0f, 0f), new Vector2(150f, 60f), on => { left = on ? 1 : 0; Steer(); });
        Button(root, "Right", ">", new Vector2(0f, 0f), new Vector2(360f, 60f), on => { right = on ? 1 : 0; Steer(); });
        Button(root, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(-560f, 60f), on => input.SetBrakeMobile(on ? 1f : 0f));
        Button(root, "Gas", "GAS", new Vector2(1f, 0f), new Vector2(-350f, 60f), on => input.SetAccelMobile(on ? 1f : 0f));
        Button(root, "Nitro", "NITRO", new Vector2(1f, 0f), new Vector2(-140f, 60f), on => input.SetBoostMobile(on));
        var speed = UiBuild.Label(root, "Speed", "0 km/h", 56f, Color.White, TextAlign.MiddleCenter, new Vector2(400f, 90f));
        var rt = (RectTransform)speed.Transform;
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -20f);
        pad.speedLabel = speed;
        return pad;
    }

    static void Button(Transform root, string name, string label, Vector2 anchor, Vector2 position, Action<bool> held)
    {
        var image = UiBuild.Image(root, name, new Vector2(190f, 150f), new Color(0.1f, 0.1f, 0.12f, 0.55f), UiBuild.RoundedSprite);
        var rt = (RectTransform)image.Transform;
        rt.SetAnchors(anchor, anchor);
        // The pivot is the bottom centre, so x places the button's middle: at 190 wide, Gas spans
        // -445 to -255 and Nitro -235 to -45, a gap of 20.
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = position;
        var text = UiBuild.Label(image.Transform, "Label", label, 40f, Color.White, TextAlign.MiddleCenter, new Vector2(190f, 150f));
        // The label covers the whole button, so it must let presses through to the image that
        // carries the handler.
        text.RaycastTarget = false;
        image.SceneObject.AddComponent<DrivePadButton>().held = held;
    }

    /// <summary>Every frame: the speed read-out, the way the race shows it (physics speed × 5).</summary>
    protected override void Update()
    {
        if (speedLabel is null || car?.vehicleController is not { } c) return;
        // Reversing shows as a positive speed. A speed of 27.4 reads 137, and 120 would be 600 but
        // stops at 500, the last slot.
        int kmh = Math.Clamp(Maths.RoundToInt(MathF.Abs(c.speed) * 5f), 0, speedTexts.Length - 1);
        if (kmh == shownSpeed) return;
        shownSpeed = kmh;
        speedLabel.Content = speedTexts[kmh] ??= kmh + " km/h";
    }
}
