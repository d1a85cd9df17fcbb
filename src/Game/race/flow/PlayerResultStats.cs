using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>One row of an Event or Dual result: place (1 = first), name, race time in seconds, flag.</summary>
public struct PlayerResultStats
{
    public int _index;
    public string _name;
    public float _timeRace;
    public Sprite? _flag;

    public PlayerResultStats(int index, string name, float time, Sprite? flag)
    {
        _index = index;
        _name = name ?? "";
        _timeRace = time;
        _flag = flag;
    }
}
