using Engine;
using Vantrel.Utility;

namespace Vantrel.Firebase;

/// <summary>Creates the one platform implementation of analytics for the run and hands it to every caller.</summary>
public static class FirebaseWrapper
{
    public static IFirebase Firebase
    {
        get
        {
            var run = EngineContext.Current.Local<FirebaseRun>();
            if (run.Firebase is { } existing)
                return existing;
            var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebase)).FirstOrDefault()
                ?? throw new InvalidOperationException("No Firebase implementation found.");
            var created = (IFirebase)ReflectionUtility.CreateInstance(type)!;
            run.Firebase = created;
            Log.InfoFormat("Created: {0}", created.GetType().FullName);
            return created;
        }
    }

    /// <summary>Per run of the engine, so that a new run starts with a new instance.</summary>
    private sealed class FirebaseRun
    {
        public IFirebase? Firebase { get; set; }
    }
}
