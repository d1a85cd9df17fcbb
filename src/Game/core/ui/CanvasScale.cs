using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>On screens narrower than 16:9 the UI scales by width, so nothing is cut off at the sides.</summary>
public sealed class CanvasScale : Behaviour
{
    /// <summary>Creation step: adapts the scaler on its object to the screen's shape.</summary>
    protected override void Awake()
    {
        if (GetComponent<ScreenScaler>() is not { } scaler || GameHost.Current is not { } host) return;
        float w = host is WindowHost wh ? wh.ScreenWidth : host.Options.Width;
        float h = host is WindowHost wh2 ? wh2.ScreenHeight : host.Options.Height;
        if (h > 0f && w / h < 1.7777778f) scaler.MatchWidthOrHeight = 0f;
    }
}
