namespace Vantrel.CrossPromo;

/// <summary>One displayable ad, made by a unit controller.</summary>
public interface IAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    IAdInfo DisplayedAdInfo { get; }

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();

    /// <summary>Adds a parameter to the ad's tracking addresses.</summary>
    void AddTrackingParam(string key, string value);
}
