namespace Vantrel;

/// <summary>The state service's change of active state: the state left and the state entered, by name.</summary>
public delegate void StateSwitchAction(string? previousActiveState, string? currentActiveState);
