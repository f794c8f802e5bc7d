namespace Resort.Game.Framework.Currency;

/// <summary>Which balance a currency panel shows.</summary>
public enum PanelType
{
    Normal = 0,
    Temp = 1,
}
