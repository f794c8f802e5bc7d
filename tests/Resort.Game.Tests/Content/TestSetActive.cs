/*
 * Pairs a target with an on/off state, tagged "setActive" in JSON.
 */
namespace Resort.Game.Tests.Content;

public sealed record TestSetActive(string Target, bool On) : TestAction;
