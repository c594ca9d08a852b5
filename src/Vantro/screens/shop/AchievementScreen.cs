using ShopService = Vantro.Service.Shop;

namespace Vantro.Controller.Shop;

/// <summary>Every badge of the catalogue ("profileAchiv"); the badges the learner holds show their full picture.</summary>
public class AchievementScreen : ContentScreen
{
    protected override ShopService.VirtualGoodTypes Category => ShopService.VirtualGoodTypes.badge;

    /// <summary>Badges are listed on sale or not.</summary>
    protected override bool Lists(Vantro.ValueObject.VirtualGood good) => true;
}
