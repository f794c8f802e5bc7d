namespace Resort.Game.Framework.Pools;

/// <summary>Every pooled kind and carried item of the game. Saved by number and, as dictionary keys, by name: never renumber.</summary>
public enum PoolKey
{
    None = 0,
    CustomerMale = 5,
    CustomerFemale = 6,
    WoodLog = 10,
    StoneChunk = 11,
    Metal = 12,
    Plastic = 13,
    Wheel = 14,
    VFX_HitWood = 50,
    VFX_HitStone = 51,
    VFX_HitMetal = 52,
    VFX_HitNature = 53,
    ToiletPaper = 15,
    Money = 16,
    MoneySprite = 17,
    DrinkCustomer = 18,
    MoneyCollectible = 19,
}
