using Overtake.Engine;
using KRO;

namespace Overtake.Game;

/// <summary>
/// Runs the test road: fires a nitro boost of a few seconds when the boost button is held (as the race
/// does), and with <see cref="auto"/> drives by itself through a script of keys.
/// </summary>
public sealed class DriveCheckDriver : Behaviour
{
    public VehiclePropManager? car;
    public bool auto;
    public float boostSeconds = 3f;
    float boostLeft;
    float clock;

    /// <summary>Every physics step, after the on-screen input has been refreshed.</summary>
    protected override void FixedUpdate()
    {
        var nitro = car?.vehicleNitro;
        if (nitro is null) return;
        if (boostLeft > 0f)
        {
            boostLeft -= Time.DeltaTime;
            if (boostLeft <= 0.6f) nitro.useEffect = false;
            if (boostLeft <= 0f) nitro.boostSuccess = false;
        }
        else if (InputManager.MobileInput.boostButton)
        {
            nitro.boostSuccess = true;
            nitro.useEffect = true;
            boostLeft = boostSeconds;
        }
    }

    /// <summary>Every frame: the scripted driver's keys.</summary>
    protected override void Update()
    {
        if (!auto) return;
        clock += Time.DeltaTime;
        var script = GameHost.Current!.GetSystem<InputSystem>().Script;
        // Lane changes, two boosts, then a swerve into the crates and the wall, then the brake.
        Hold(script, Key.Up, clock < 12f);
        Hold(script, Key.Right, (clock > 3f && clock < 3.6f) || (clock > 9.5f && clock < 10.4f));
        Hold(script, Key.Left, clock > 4.5f && clock < 5.1f);
        Hold(script, Key.Space, (clock > 2f && clock < 2.2f) || (clock > 5.5f && clock < 5.7f));
        Hold(script, Key.Down, clock > 12.5f);
    }

    static void Hold(ScriptedInput script, Key key, bool held)
    {
        if (held) script.HoldKey(key);
        else script.ReleaseKey(key);
    }
}
