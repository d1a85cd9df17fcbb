using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>One row of the Event result: name, race time and flag on a highlighted or plain background.</summary>
public sealed class UIPlayerResultItem : Behaviour
{
    public Text? playerIndex, playerName, playerTime;
    public Image? playerFlag, backGround;
    public Color activeColor = new(1f, 0.72f, 0.12f, 0.95f);
    public Color defaultColor = new(0.16f, 0.18f, 0.26f, 0.95f);

    public void SetText(PlayerResultStats row, bool isDefault)
    {
        if (playerName is not null) playerName.Content = row._name ?? "";
        if (playerTime is not null) playerTime.Content = Helpers.FormatSeconds(RaceRewards.ShownSeconds(row._timeRace));
        if (playerFlag is not null && row._flag is not null) playerFlag.Sprite = row._flag;
        if (backGround is not null) backGround.Color = isDefault ? defaultColor : activeColor;
    }
}
