namespace Engine.Animation;

/// <summary>One named parameter of an <see cref="Animator"/>, readable by whatever turns parameters into motion.</summary>
[CloneWithOwner]
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, int hash, AnimatorParameterType type)
    {
        Name = name;
        Hash = hash;
        Type = type;
    }

    /// <summary>The name, or the hash in decimal when the parameter was first set by hash alone.</summary>
    public string Name { get; internal set; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    public float FloatValue { get; internal set; }

    public int IntValue { get; internal set; }

    /// <summary>The value of a bool, or whether a trigger is set.</summary>
    public bool BoolValue { get; internal set; }
}
