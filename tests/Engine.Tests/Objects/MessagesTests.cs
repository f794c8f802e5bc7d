/*
 * Checks messages that are sent by object name or object reference and reach component methods by
 * method name. Each test puts private behaviours on an object, sends through Messages and then
 * reads what the receivers stored or what the host logged. The headless host must exist first,
 * because its log is where failed deliveries show up.
 */
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class MessagesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_message_by_object_name_reaches_every_component_with_a_fitting_method()
    {
        var target = new GameObject("AppsFlyerListener");
        var first = target.AddComponent<Receiver>();
        var second = target.AddComponent<Receiver>();
        target.AddComponent<Silent>();

        Assert.True(Messages.Send("AppsFlyerListener", "onConversionDataSuccess", "{\"af_status\":\"Organic\"}"));
        // With no argument given, the parameterless onPing is the method that fits.
        Assert.True(Messages.Send("AppsFlyerListener", "onPing"));

        Assert.Equal(["text {\"af_status\":\"Organic\"}", "ping"], first.Received);
        Assert.Equal(first.Received, second.Received);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_receive()
    {
        var target = new GameObject("Listener");
        target.AddComponent<Thrower>();
        var receiver = target.AddComponent<Receiver>();

        // The result counts the components that had a fitting method, so the thrower is included:
        // one that throws and one that records make 2.
        Assert.Equal(2, Messages.Send(target, "onConversionDataSuccess", "data"));

        Assert.Equal(["text data"], receiver.Received);
        Assert.Contains(_host.Logs.Entries, e => e.Type == LogType.Exception && e.Message.Contains("broken receiver"));
    }

    /// <summary>
    /// The first row names no existing object and expects a warning. The other two find the object
    /// but no fitting method, through an unknown name or through the number 42 for a string
    /// parameter, and expect an error.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "onPing", LogType.Warning)]
    [InlineData("Listener", "onUnknown", LogType.Error)]
    [InlineData("Listener", "onConversionDataSuccess", LogType.Error)]
    public void A_message_nobody_takes_is_reported(string objectName, string method, LogType expected)
    {
        new GameObject("Listener").AddComponent<Receiver>();

        // A number fits no method of the receiver: only a parameterless one would take it.
        Assert.False(Messages.Send(objectName, method, method == "onConversionDataSuccess" ? 42 : null));

        Assert.Contains(_host.Logs.Entries, e => e.Type == expected);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = [];

        public void onConversionDataSuccess(string text) => Received.Add("text " + text);

        public void onPing() => Received.Add("ping");
    }

    private sealed class Silent : Behaviour
    {
    }

    private sealed class Thrower : Behaviour
    {
        public void onConversionDataSuccess(string text) => throw new InvalidOperationException("broken receiver " + text);
    }
}
