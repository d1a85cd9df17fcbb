/*
 * Moves a turning bot sideways into a neighbouring lane. ChangeLane re-registers the bot at once
 * and stores a timed plan in turnTween. StepLaneChange then waits out the delay and eases xPos and
 * the yaw; Move, later in the same physics step, places the bot from xPos.
 */
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

// The turning bot's one lane change, run in the physics step.
public sealed partial class AIController
{
    /// <summary>Changes to the next higher lane (to the left).</summary>
    public void TurnLeft() => ChangeLane(true);

    /// <summary>Changes to the next lower lane (to the right).</summary>
    public void TurnRight() => ChangeLane(false);

    void ChangeLane(bool left)
    {
        isTurning = true;
        isTurnLeft = left;
        int old = laneIndex;
        laneIndex = left ? old + 1 : old - 1;
        // Done before any sideways motion, so gap checks already use the new lane's bot ahead and
        // retirement finds the bot under laneIndex.
        aiManager?.UpdateList(old, laneIndex, this);
        float lane = aiManager?.xLaneSize ?? 4f;
        float playerSpeed = player?.speed ?? 0f;
        // Player speed 40 gives a 0.5 s wait and a 2.5 s move; 20 or less gives 1 s and 5 s.
        float delay = playerSpeed > 20f ? 20f / playerSpeed : 1f;
        turnTween = new LaneChange
        {
            pending = true,
            delay = delay,
            duration = 5f * delay,
            fromX = xPos,
            toX = left ? xPos - (lane - 1f) : xPos + (lane - 1f),
            yawSign = left == isReverse ? 1f : -1f,
        };
    }

    void StepLaneChange(float dt)
    {
        if (!turnTween.pending) return;
        if (turnTween.delay > 0f)
        {
            turnTween.delay -= dt;
            return;
        }
        turnTween.elapsed += dt;
        float t = turnTween.duration > 0f ? Maths.Clamp01(turnTween.elapsed / turnTween.duration) : 1f;
        xPos = turnTween.fromX + (turnTween.toX - turnTween.fromX) * LaneChange.EaseInOutSine(t);
        float yaw = (aiManager?.GetRotationValue(t) ?? 0f) * turnTween.yawSign;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * _targetRotation;
        // Move skips its own rotation while isTurning is set, so the two do not compete.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target, 10f * dt));
        if (t < 1f) return;
        turnTween = default;
        isTurning = false;
        // Keeps StepIndicator from switching the light back on.
        endTurnAnim = true;
        turnLightIsOn = false;
        temLight?.SetActive(false);
    }
}
