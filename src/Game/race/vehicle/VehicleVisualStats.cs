/*
 * Turns the driver's input into what is seen on the car. Start caches the controller and input and
 * runs the greeting; each FixedUpdate then compares the wanted light states with the last ones
 * applied and switches only on a change. Timed effects run as sequences beside that step and meet
 * it through shared fields: isTurn keeps two blinks from overlapping, lightLoopCount limits a
 * series, and the greeting resets isLightFakeOn. FlickerEffect is started by callers and acts on
 * the body and the controller's isImmortal.
 */
using System.Collections;
using Overtake.Engine;
using KRO;

namespace Overtake.Game;

/// <summary>
/// A race car's lights, steering wheel and revival flicker: indicators follow the steering, the brake
/// light the brake, the head light the night and tunnels; the flicker makes the car immortal for a while.
/// </summary>
public class VehicleVisualStats : Behaviour
{
    public Transform? outSideLookAtPoint;
    public SceneObject? body;
    public SceneObject? lightFake, lightBrake, lightTurnRight, lightTurnLeft;
    public float lightTurnTimeLoop = 0.5f;
    public int lightTurnLoopMax = 3;
    public bool turnLeftInput, turnRightInput;
    /// <summary>
    /// Blinks begun in the current series; it returns to 0 when the steering picks a side other
    /// than currentTurnDir.
    /// </summary>
    public int lightLoopCount;
    public bool isTurn;
    public TurnDirection currentTurnDir;
    public bool isBrake;
    public bool isLightFakeOn;
    public bool onNightMap;
    public bool onTunnel;
    public Transform? steeringWheel;
    public float degreesOfRotation = 540f;
    public float temSteer;
    public readonly float flickerInterval = 0.25f;

    VehicleController? controller;
    VehicleStandardInput? input;
    bool lightFakeShown;

    public bool useLightFake => onNightMap || onTunnel;

    /// <summary>Once, before the first step: lights off, then the head-light greeting.</summary>
    protected override void Start()
    {
        turnLeftInput = turnRightInput = false;
        currentTurnDir = TurnDirection.None;
        SetActive(lightFake, false);
        SetActive(lightBrake, false);
        SetActive(lightTurnLeft, false);
        SetActive(lightTurnRight, false);
        isBrake = false;
        controller = GetComponent<VehicleController>();
        input = GetComponent<VehicleStandardInput>();
        StartSequence(LightGreeting());
    }

    IEnumerator LightGreeting()
    {
        ShowFakeLight(true);
        yield return Wait.Seconds(0.5f);
        ShowFakeLight(false);
        yield return Wait.Seconds(0.5f);
        ShowFakeLight(true);
        yield return Wait.Seconds(0.5f);
        ShowFakeLight(false);
        yield return Wait.Seconds(0.5f);
        // On a night map FixedUpdate may already have recorded the light as on while the flashes
        // ended with it off. Clearing the record makes the next step see a difference and light it
        // again.
        isLightFakeOn = false;
    }

    public void SetTurnLeft(bool isLeft)
    {
        turnLeftInput = isLeft;
        turnRightInput = !isLeft;
    }

    public void SetTurnOff() => turnLeftInput = turnRightInput = false;

    /// <summary>Every physics step: indicators, brake light, head light and the steering wheel.</summary>
    protected override void FixedUpdate()
    {
        float steer = input?.steerInput ?? 0f;
        UpdateIndicators(steer);

        bool braking = input is not null && input.brakeInput != 0f;
        if (braking != isBrake)
        {
            isBrake = braking;
            SetActive(lightBrake, braking);
        }

        bool wantLight = useLightFake;
        if (wantLight != isLightFakeOn)
        {
            isLightFakeOn = wantLight;
            ShowFakeLight(wantLight);
        }

        if (steeringWheel is not null)
        {
            // Closes part of the gap each step: at 0.02 s that is 4%, so from 0 towards 1 it goes
            // 0.04, then 0.0784. The clamp prevents overshoot on long steps.
            temSteer += (steer - temSteer) * Maths.Clamp01(2f * Time.DeltaTime);
            var e = steeringWheel.LocalEulerAngles;
            // Full right steer of 1 gives 1 * 540 * -0.5 = -270 degrees. maxSteerAngle only
            // decides whether the wheel turns, not how far.
            e.Z = controller is not null && controller.maxSteerAngle > 0f ? temSteer * degreesOfRotation * -0.5f : 0f;
            steeringWheel.LocalEulerAngles = e;
        }
    }

    void UpdateIndicators(float steer)
    {
        // Centring only re-arms the two input flags; currentTurnDir stays, so a series already
        // begun still runs to its end.
        if (steer == 0f)
        {
            turnLeftInput = turnRightInput = false;
        }
        else if (steer > 0f)
        {
            if (!turnRightInput)
            {
                turnRightInput = true;
                turnLeftInput = false;
                // Steering back to the same side mid-series keeps the count; after a finished
                // series the direction is None, so counting starts afresh.
                if (currentTurnDir != TurnDirection.Right) lightLoopCount = 0;
                currentTurnDir = TurnDirection.Right;
            }
        }
        else if (!turnLeftInput)
        {
            turnLeftInput = true;
            turnRightInput = false;
            if (currentTurnDir != TurnDirection.Left) lightLoopCount = 0;
            currentTurnDir = TurnDirection.Left;
        }

        if (currentTurnDir != TurnDirection.None && !isTurn && lightLoopCount < lightTurnLoopMax)
        {
            lightLoopCount++;
            StartSequence(Blink(currentTurnDir == TurnDirection.Left));
        }
    }

    IEnumerator Blink(bool left)
    {
        isTurn = true;
        SetActive(left ? lightTurnLeft : lightTurnRight, true);
        SetActive(left ? lightTurnRight : lightTurnLeft, false);
        yield return Wait.Seconds(lightTurnTimeLoop);
        SetActive(left ? lightTurnLeft : lightTurnRight, false);
        yield return Wait.Seconds(lightTurnTimeLoop);
        isTurn = false;
        // A change of side during the last blink has reset the count to 0, so this test fails and
        // the new direction survives.
        if (lightLoopCount == lightTurnLoopMax) currentTurnDir = TurnDirection.None;
    }

    /// <summary>Blinks the body and keeps the car immortal meanwhile: 11 toggles after a revive, 3 after the rival's respawn.</summary>
    public void FlickerEffect(bool fullTime) => StartSequence(Flicker(fullTime ? 11 : 3));

    IEnumerator Flicker(int toggles)
    {
        var c = controller ?? GetComponent<VehicleController>();
        if (c is not null) c.isImmortal = true;
        for (int i = 0; i < toggles; i++)
        {
            // Even passes hide the body and odd ones show it. Both toggle counts are odd, so the
            // loop ends hidden and the call after it must show the body; 11 passes last 2.75 s, 3
            // last 0.75 s.
            SetActive(body, i % 2 == 1);
            yield return Wait.Seconds(flickerInterval);
        }
        SetActive(body, true);
        if (c is not null) c.isImmortal = false;
    }

    void ShowFakeLight(bool on)
    {
        lightFakeShown = on;
        SetActive(lightFake, on);
    }

    public bool fakeLightShown => lightFakeShown;

    /// <summary>
    /// Lets callers pass unassigned or destroyed objects, and skips those already in the wanted
    /// state.
    /// </summary>
    static void SetActive(SceneObject? o, bool on)
    {
        if (o.IsAlive() && o!.ActiveSelf != on) o.SetActive(on);
    }
}
