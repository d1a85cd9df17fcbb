namespace Overtake.Engine;

/// <summary>Something a step sequence can wait on: it resumes in the first frame pass where KeepWaiting is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
