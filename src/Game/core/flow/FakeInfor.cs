using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The made-up opponent shown on the versus screen and the result rows of an Event or Dual race.</summary>
public record struct FakeInfor(string aiPlayerName, Sprite? aiPlayerFlag);
