using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

// The skin chooser: one skin on show at a time, judged against the medal count of the difficulty on show.
public sealed partial class UIMenu
{
    /// <summary>Shows the next (true) or previous (false) skin; an available one becomes the chosen skin.</summary>
    [Bindable]
    public void SelectSkinButton(bool next)
    {
        if (skins is null) return;
        skins.ChangePlayer(next, medalsCount);
        ViewSkin();
    }

    /// <summary>Redraws the chooser: previews, price, the price-error marker, the back control and the name.</summary>
    public void ViewSkin()
    {
        _log.LogInformation("View");
        if (skins is null) return;
        var (index, available, skinName, price) = skins.GetPlayer(medalsCount);
        for (int i = 0; i < playersPrev.Length; i++)
        {
            playersPrev[i].SetActive(false);
            if (i < playersPrev2.Length) playersPrev2[i].SetActive(false);
        }
        if ((uint)index < (uint)playersPrev.Length) playersPrev[index].SetActive(true);
        if ((uint)index < (uint)playersPrev2.Length) playersPrev2[index].SetActive(true);
        if (price != 0)
        {
            skinPriceText?.SetChars(price.ToString(CultureInfo.InvariantCulture));
            skinPriceMedalImage?.SetActive(true);
            skinPriceBackPriceError?.SetActive(!available);
            if (skinBackButton is not null) skinBackButton.interactable = available;
        }
        else
        {
            skinPriceText?.Clear();
            skinPriceMedalImage?.SetActive(false);
            skinPriceBackPriceError?.SetActive(false);
            if (skinBackButton is not null) skinBackButton.interactable = true;
        }
        skinNameText?.SetChars(World.Localization.Get("Skin." + skinName));
    }
}
