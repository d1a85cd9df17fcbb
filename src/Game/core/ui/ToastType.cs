namespace Overtake.Game;

/// <summary>What sound a toast makes when it has slid in.</summary>
public enum ToastType
{
    Notice = 0,
    MuteSound = 1,
    Error = 2,
}
