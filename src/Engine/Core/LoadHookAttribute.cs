namespace Engine;

/// <summary>Marks a static parameterless method that <see cref="LoadHooks.Discover"/> registers to run around the first scene load.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class LoadHookAttribute(LoadHookTime time = LoadHookTime.AfterFirstSceneLoad) : Attribute
{
    public LoadHookTime Time { get; } = time;
}
