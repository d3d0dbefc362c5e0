// Stand-in for the UI kit's reward presenter until the kit lands on main; removed at that merge.
using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Rewards;

namespace Main.UI.Economic
{
    public sealed class RewardPresentor : Behaviour
    {
        public UiText? _countText;
        public UiImage? _currencyIcon;
        public string _countTextFormat = "x{0}";

        public void UpdateView(IReward? reward)
        {
            if (reward is not CurrencyReward cr) return;
            if (_countText != null) _countText.Text = string.Format(CultureInfo.InvariantCulture, _countTextFormat, cr.Count);
            Main.CurrencyIcons.Show(_currencyIcon, cr.Сurrency);
        }
    }
}
