using Engine;

namespace Vantrel.Utility;

/// <summary>Base of the components that carry the parameter of an operation a UI event calls.</summary>
public abstract class EventParameterComponent : Behaviour;
