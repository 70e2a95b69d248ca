using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Routines;

/// <summary>A custom wait: the scheduler polls <see cref="keepWaiting"/> once per frame and resumes the routine when it answers false.</summary>
public abstract class WaitCondition
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits a number of game-clock seconds.</summary>
public sealed class WaitSeconds : WaitCondition
{
    private readonly float _until;
    public WaitSeconds(float seconds) => _until = Time.time + seconds;
    public override bool keepWaiting => Time.time < _until;
}

/// <summary>Waits a number of real-time seconds.</summary>
public sealed class WaitRealSeconds : WaitCondition
{
    private readonly float _until;
    public WaitRealSeconds(float seconds) => _until = Time.realtimeSinceStartup + seconds;
    public override bool keepWaiting => Time.realtimeSinceStartup < _until;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : WaitCondition
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => !_condition();
}

/// <summary>Resumes after drawing, at the end of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}
