using System.Numerics;
using Engine;
using Engine.App;
using Engine.UI;
using Input = Engine.Input.Input;

namespace Resort.Game.Framework.Utilities;

/// <summary>Shared wait objects, screen and pointer helpers, and arcs.</summary>
public static class Helpers
{
    public const int BezierPointCount = 100;

    /// <summary>Durations past this many are not kept: random durations would otherwise grow the cache without end.</summary>
    public const int MaxSharedWaits = 64;

    private static WaitForEndOfFrame? _cachedWaitForEndOfFrame;
    private static readonly List<Graphic> Results = new();

    public static Vector3 GetScreenMidPosition() => new(Screen.Width / 2, Screen.Height / 2, 0f);

    /// <summary>One shared wait per exact duration of this run, made on first request; once the run holds
    /// <see cref="MaxSharedWaits"/> of them, further durations get a wait of their own.</summary>
    public static WaitForSeconds GetWait(float seconds)
    {
        var waits = EngineContext.Current.Local<SharedWaits>().BySeconds;
        if (waits.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitForSeconds(seconds);
        if (waits.Count < MaxSharedWaits) waits[seconds] = wait;
        return wait;
    }

    internal static int SharedWaitCount => EngineContext.Current.Local<SharedWaits>().BySeconds.Count;

    public static WaitForEndOfFrame GetWaitForEndOfFrame() => _cachedWaitForEndOfFrame ??= new WaitForEndOfFrame();

    /// <summary>Whether any UI element lies under the pointer now.</summary>
    public static bool IsOverUI()
    {
        Results.Clear();
        EventSystem.RaycastAll(Input.MousePosition, Results);
        return Results.Count > 0;
    }

    /// <summary>100 points of the arc from start to end whose control point is their midpoint raised by <paramref name="curveHeight"/>.</summary>
    public static List<Vector3> GetQuadraticBezierPoints(Vector3 startpoint, Vector3 endPoint, float curveHeight)
    {
        var control = (startpoint + endPoint) * 0.5f + Vector3.UnitY * curveHeight;
        var points = new List<Vector3>(BezierPointCount);
        for (var i = 0; i < BezierPointCount; i++)
        {
            var t = i * 0.01f;
            var u = 1f - t;
            points.Add(u * u * startpoint + 2f * t * u * control + t * t * endPoint);
        }
        return points;
    }
}
