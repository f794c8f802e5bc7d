using System.Text.Json.Serialization;

namespace Resort.Game.Tests.Content;

/// <summary>A record family shaped like the quest actions to come: one base, its kinds told apart by "kind".</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(TestSetActive), "setActive")]
[JsonDerivedType(typeof(TestWait), "wait")]
public abstract record TestAction;
