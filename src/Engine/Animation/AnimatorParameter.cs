namespace Engine;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }

/// <summary>A named parameter of a state machine. Values are held as doubles: bools and triggers as 0 or 1, ints exactly.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(int index, string name, AnimatorParameterType type, double defaultValue)
    {
        Index = index;
        Name = name;
        Type = type;
        Default = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public double Default { get; }
    internal int Index { get; }

    /// <summary>"a bool", "an int", … for messages.</summary>
    internal static string Describe(AnimatorParameterType type) =>
        type == AnimatorParameterType.Int ? "an int" : "a " + type.ToString().ToLowerInvariant();
}
