namespace KRO;

/// <summary>A feed of control targets beside the on-screen buttons (keyboard, mouse), merged every physics step.</summary>
public interface IMobileInputSource
{
    /// <summary>Adds this source's controls to <paramref name="target"/>; it never lowers what the buttons already hold.</summary>
    void Merge(ref MobileInputStruct target);
}
