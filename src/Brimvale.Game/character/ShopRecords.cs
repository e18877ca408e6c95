using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>One shop offer: an item or a piece of equipment by id.</summary>
public sealed class ShopBuyInfo
{
    public int itemId;
    public ItType itemType = ItType.Usable;
}

/// <summary>The canvas controls of one shop offer.</summary>
public sealed class ShopButton
{
    public Image? itemIcons;
    public Text? itemNameText;
    public Text? priceText;
}

/// <summary>A buy or sell confirmation: its panel, the price and the quantity typed in.</summary>
public sealed class ConfirmationUI
{
    public GameObject? basePanel;
    public Text? priceText;
    public InputField? inputField;
}

/// <summary>One ingredient or result of a recipe.</summary>
public sealed class Ingredients
{
    public int itemId = 1;
    public ItType itemType = ItType.Usable;
    public int quantity = 1;
}

/// <summary>One crafting recipe: what it takes and what it makes.</summary>
public sealed class CraftData
{
    public string itemName = "";
    public Ingredients[] ingredient = [new(), new()];
    public Ingredients gotItem = new();
}

/// <summary>The canvas controls of one recipe or ingredient.</summary>
public sealed class CraftingButton
{
    public Image? itemIcons;
    public Text? itemNameText;
}
