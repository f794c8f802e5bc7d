/*
 * Names the currencies; CurrencyService finds a CurrencySO by this value.
 */
namespace Resort.Game.Framework.Currency;

public enum CurrencyType
{
    Money = 0,
}
