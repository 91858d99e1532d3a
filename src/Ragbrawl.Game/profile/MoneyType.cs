/*
 * Tells two currencies apart by fixed number; the default value is Coins.
 */
namespace Core.PlayerModule;

public enum MoneyType
{
    Coins = 0,
    Gemstone = 1,
}
