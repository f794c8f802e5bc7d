/*
 * Returns the component an object already has, and adds one only when none is found.
 */
using Engine;

namespace Resort.Game.Framework.Utilities;

public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
