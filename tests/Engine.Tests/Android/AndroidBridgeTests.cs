/*
 * Tests the C# side of the Android bridge without a device: calls on AndroidJavaClass and
 * AndroidJavaObject are answered by simulated classes and instances. A test registers a class by
 * name in AndroidClassRegistry with handlers for its constructor, static methods or fields, then
 * opens a handle and calls through it. Calls in the other direction go through AndroidJavaProxy,
 * which finds C# methods by name. A class or method with no match surfaces as an
 * AndroidJavaException whose message starts with the Java error's name.
 */
using Engine.Android;

namespace Engine.Tests.Android;

public sealed class AndroidBridgeTests : IDisposable
{
    /// <summary>
    /// The registry is shared, and xUnit disposes the test class after each test, so registrations
    /// do not leak into the next. The missing-class test depends on this, because another test
    /// registers one of its names.
    /// </summary>
    public void Dispose() => AndroidClassRegistry.Clear();

    [Theory]
    [InlineData("com.example.Missing")]
    [InlineData("com.vantrel.gaid.GoogleAdvertisingId")]
    public void UnregisteredClassFailsAsMissingAndroidClass(string className)
    {
        var classError = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass(className));
        Assert.Equal($"java.lang.ClassNotFoundException: {className}", classError.Message);

        var objectError = Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(className));
        Assert.StartsWith("java.lang.ClassNotFoundException", objectError.Message);
    }

    [Fact]
    public void StaticCallsFieldsAndInstancesCrossTheBridge()
    {
        var received = new List<object?>();
        var bundle = new AndroidSimulatedInstance("android.os.Bundle");
        var values = new Dictionary<string, object?>();
        bundle.On("putString", args => values[(string)args[0]!] = args[1])
            .On("getString", args => values.GetValueOrDefault((string)args[0]!))
            .Field("mSize", 3);
        // The constructor hands out the same instance that the static "bundle" method returns, so
        // a value put through one handle can be read through the other.
        AndroidClassRegistry.Register("android.os.Bundle").OnConstruct(_ => bundle);
        AndroidClassRegistry.Register("com.kestrom.sdk.firebase.FCrashlytics")
            .OnStatic("setCustomKey", args => received.AddRange(args))
            .OnStatic("version", _ => 7L)
            .OnStatic("bundle", _ => bundle)
            .StaticField("TAG", "crash");

        // The slash form of the name must find the class registered with dots.
        using var crashlytics = new AndroidJavaClass("com/kestrom/sdk/firebase/FCrashlytics");
        crashlytics.CallStatic("setCustomKey", "level", 5);
        using var created = new AndroidJavaObject("android.os.Bundle");
        created.Call("putString", "k", "v");

        Assert.Equal(["level", 5], received);
        // The handler returns the long 7L; the bridge converts it to the int asked for.
        Assert.Equal(7, crashlytics.CallStatic<int>("version"));
        Assert.Equal("crash", crashlytics.GetStatic<string>("TAG"));
        Assert.Equal("v", crashlytics.CallStatic<AndroidJavaObject>("bundle").Call<string>("getString", "k"));
        Assert.Equal(3, created.Get<int>("mSize"));
        Assert.Null(created.Call<string>("getString", "absent"));

        var missing = Assert.Throws<AndroidJavaException>(() => crashlytics.CallStatic("nope"));
        Assert.StartsWith("java.lang.NoSuchMethodError", missing.Message);
        // Disposed by hand here and again by the using declaration, so a second Dispose must do no
        // harm.
        created.Dispose();
        Assert.Throws<ObjectDisposedException>(() => created.Call("putString", "k", "v"));
    }

    [Fact]
    public void ProxyMethodsAreInvokedByNameWithConvertedArguments()
    {
        var proxy = new ListenerProxy();
        AndroidClassRegistry.Register("com.vantrel.gaid.GoogleAdvertisingId")
            .OnStatic("fetchAdvertisingIdInfo", args =>
            {
                var listener = (AndroidJavaProxy)args[0]!;
                var info = new AndroidSimulatedInstance("com.vantrel.gaid.Info").Field("id", "abc-123");
                // The int 1 has to be widened to onSuccess's long parameter. In the next call the
                // string must pick onFailure(string) over onFailure(int).
                listener.Invoke("onSuccess", info, 1);
                listener.Invoke("onFailure", "no service");
            });

        using var gaid = new AndroidJavaClass("com.vantrel.gaid.GoogleAdvertisingId");
        gaid.CallStatic("fetchAdvertisingIdInfo", proxy);

        Assert.Equal(["success abc-123 1", "failure no service"], proxy.Calls);
        // ListenerProxy declares no toString, so the base proxy answers this one.
        Assert.Equal("<proxy of com.vantrel.gaid.Listener>", proxy.Invoke("toString"));
        var error = Assert.Throws<AndroidJavaException>(() => proxy.Invoke("onUnknown", 1));
        Assert.StartsWith("java.lang.NoSuchMethodError", error.Message);
        // An exception thrown inside a listener comes out as an AndroidJavaException that carries
        // its message.
        var thrown = Assert.Throws<AndroidJavaException>(() => proxy.Invoke("onCrash"));
        Assert.Contains("listener broke", thrown.Message);
    }

    [Theory]
    [InlineData("text", "String")]
    [InlineData(5, "int")]
    [InlineData(2.5f, "float")]
    [InlineData(true, "boolean")]
    [InlineData(null, "String")]
    public void OverloadsAreChosenByTheJavaTypesOfTheArguments(object? value, string expected)
    {
        // The four overloads differ only in their second parameter, and the one that runs records
        // its type. Null cannot be passed as a Java primitive, so it goes to String.
        var chosen = new List<string>();
        var crashlytics = AndroidClassRegistry.Register("com.kestrom.sdk.firebase.FCrashlytics");
        foreach (var type in new[] { JavaSignature.String, JavaSignature.Int, JavaSignature.Float, JavaSignature.Boolean })
            crashlytics.OnStatic("setCustomKey", [JavaSignature.String, type], _ => chosen.Add(type));

        using var handle = new AndroidJavaClass("com.kestrom.sdk.firebase.FCrashlytics");
        handle.CallStatic("setCustomKey", "key", value);

        Assert.Equal([expected], chosen);
    }

    [Fact]
    public void AnArgumentNoOverloadTakesFailsAsAMissingMethod()
    {
        var bundle = new AndroidSimulatedInstance("android.os.Bundle").On("putLong", [JavaSignature.String, JavaSignature.Long], _ => { });
        AndroidClassRegistry.Register("com.kestrom.sdk.firebase.core.Analytics")
            .OnStatic("logEvent", [JavaSignature.String], _ => { })
            .OnStatic("logEvent", [JavaSignature.String, "android.os.Bundle"], _ => { })
            .OnStatic("other", _ => "any arguments");
        using var analytics = new AndroidJavaClass("com.kestrom.sdk.firebase.core.Analytics");
        // Wraps the simulated instance directly, so android.os.Bundle needs no entry in the
        // registry here.
        using var wrapped = new AndroidJavaObject(bundle);

        analytics.CallStatic("logEvent", "quest_complete", wrapped);
        Assert.Equal("any arguments", analytics.CallStatic<string>("other", 1, "two"));
        var wrongType = Assert.Throws<AndroidJavaException>(() => analytics.CallStatic("logEvent", "quest_complete", 3));
        Assert.Equal("java.lang.NoSuchMethodError: no static method with name='logEvent' and arguments (String, int) in class Lcom/kestrom/sdk/firebase/core/Analytics;", wrongType.Message);
        // A C# int is a Java int: it does not reach a method that takes a long.
        Assert.Throws<AndroidJavaException>(() => wrapped.Call("putLong", "k", 1));
        wrapped.Call("putLong", "k", 1L);
    }

    /// <summary>
    /// Methods are looked up by the name the Java side calls, so renaming one here breaks the call.
    /// The two onFailure overloads record different prefixes, which shows which one ran.
    /// </summary>
    private sealed class ListenerProxy() : AndroidJavaProxy("com.vantrel.gaid.Listener")
    {
        public List<string> Calls { get; } = [];

        public void onSuccess(AndroidJavaObject info, long attempt) => Calls.Add($"success {info.Get<string>("id")} {attempt}");

        public void onFailure(string message) => Calls.Add($"failure {message}");

        public void onFailure(int code) => Calls.Add($"code {code}");

        public void onCrash() => throw new InvalidOperationException("listener broke");
    }
}
