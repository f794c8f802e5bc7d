/*
 * Holds a wait's length in seconds, tagged "wait" in JSON.
 */
namespace Resort.Game.Tests.Content;

public sealed record TestWait(float Seconds) : TestAction;
