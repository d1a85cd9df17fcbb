namespace Overtake.Game;

/// <summary>The native banner's panel. No native ads are served in this build, so it never shows anything.</summary>
public sealed class AdmobNativeUI : PopupBase
{
}
