namespace Engine;

/// <summary>Wraps what a hook, routine or system threw, naming where it happened, for the log.</summary>
internal sealed class HookException(string where, Exception inner)
    : Exception($"{inner.GetType().Name} in {where}: {inner.Message}", inner);
