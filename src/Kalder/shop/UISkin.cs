using Kalder.Match;

namespace Kalder.Shop;

/// <summary>What a shop card sells: the item's settings and its name, the identity kept in the save record.</summary>
public class UISkin
{
    public ItemSettings settings = new();
    public string name = "";

    public virtual string GetCollectionName() => "";
}

public class PuckUISkin : UISkin
{
    public PuckSkin? representingModel;
    public override string GetCollectionName() => ((settings as PuckSettings)?.collectionType ?? default).ToString();
}

public class OutfitUISkin : UISkin
{
    public PawnSkin? representingModel;
    public override string GetCollectionName() => ((settings as OutfitSettings)?.collectionType ?? default).ToString();
}

public class TauntUISkin : UISkin
{
    public override string GetCollectionName() => ((settings as TauntSettings)?.collectionType ?? default).ToString();
}
