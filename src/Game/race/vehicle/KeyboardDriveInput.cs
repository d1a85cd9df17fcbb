using Overtake.Engine;

namespace KRO;

/// <summary>
/// The desktop's nitro button: space or either shift key holds the boost, as the on-screen button
/// would. Steering and the pedals come from the "Horizontal" and "Vertical" axes, which the driving
/// input reads itself.
/// </summary>
public sealed class KeyboardDriveInput : IMobileInputSource
{
    public void Merge(ref MobileInputStruct target)
    {
        if (Input.IsKeyHeld(Key.Space) || Input.IsKeyHeld(Key.LeftShift) || Input.IsKeyHeld(Key.RightShift))
            target.boostButton = true;
    }
}
