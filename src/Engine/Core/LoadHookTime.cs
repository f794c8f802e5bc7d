namespace Engine;

/// <summary>When a load hook runs, relative to the first scene the engine loads.</summary>
public enum LoadHookTime
{
    /// <summary>Just before the first scene is built.</summary>
    BeforeFirstSceneLoad,

    /// <summary>Once the first scene's creation and enable hooks have run, before its start hooks.</summary>
    AfterFirstSceneLoad,
}
