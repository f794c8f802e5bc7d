namespace Platform.Android;

/// <summary>The two screens of the consent platform.</summary>
public enum ConsentLayer
{
    /// <summary>Accept all, deny, or more options.</summary>
    First,

    /// <summary>One switch per service, then save.</summary>
    Second,
}
