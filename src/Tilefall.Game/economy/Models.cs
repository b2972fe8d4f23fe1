using Tilefall.sound;

namespace Tilefall.economy;

/// <summary>One shop cell's two buttons, bound to the cell's model number.</summary>
public sealed class Models
{
    public Models(int ID, ShopGrid shop, int price)
    {
        ArgumentNullException.ThrowIfNull(shop);
        this.ID = ID;
        Shop = shop;
        Price = price;
    }

    /// <summary>The cell's model number, from 1.</summary>
    public int ID;

    /// <summary>The shop that made this cell's handler.</summary>
    public ShopGrid Shop;

    /// <summary>What the model costs.</summary>
    public int Price;

    /// <summary>The buy button: a balance equal to the price is enough; less only shows the notice.</summary>
    public void ChangeModels()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        if (MyGenScr.GetCois() < Price)
        {
            Shop.ShowNoCoins();
            return;
        }

        Shop.BuyModel(ID);
        Shop.ShowModelUI(ID);
        MyGenScr.ChangeMoney(-Price);
    }

    /// <summary>The wear button of an owned model: costs nothing.</summary>
    public void UsingModels()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Shop.CHangeMode(ID);
    }
}
