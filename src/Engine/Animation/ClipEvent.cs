namespace Quarry.Engine;

public enum ClipEventArgument { None, String, Float, Int }

/// <summary>
/// A call a clip makes when its playback passes <see cref="Time"/>: the named operation of a behaviour on
/// the animated object or one of its parents, with no argument or the one the event carries.
/// </summary>
public readonly struct ClipEvent
{
    internal ClipEvent(float time, string operation, ClipEventArgument argument, string? text, float number, int whole)
    {
        Time = time;
        Operation = operation;
        Argument = argument;
        StringArgument = text;
        FloatArgument = number;
        IntArgument = whole;
    }

    public float Time { get; }
    public string Operation { get; }
    public ClipEventArgument Argument { get; }
    public string? StringArgument { get; }
    public float FloatArgument { get; }
    public int IntArgument { get; }

    public override string ToString() => $"{Operation} at {Time}s";
}
