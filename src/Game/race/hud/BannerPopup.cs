namespace Overtake.Game;

/// <summary>A plain popup with no steps of its own (the super-car banner).</summary>
public sealed class BannerPopup : HudPopup
{
}
