/*
 * Drives the menu's economy as a player would: refilling energy, exchanging diamonds for coins,
 * and earning rewards from videos. Each test builds a ShellWorld, sets the wallets through Do,
 * clicks controls by name, then compares managers, labels and the store, which have to agree.
 * Rewards pass through the store: a request writes a pending value, and ClaimReward pays and
 * clears it once the video has been watched. Several expectations lean on the starting state of 15
 * diamonds, 1000 coins and 5/5 energy.
 */
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

public class EconomyPopupTests
{
    // diamonds, energy before → diamonds, energy after, whether the popup is still open
    [Theory]
    [InlineData(14, 4, 14, 4, true)]
    [InlineData(15, 4, 0, 5, false)]
    [InlineData(15, 5, 15, 5, true)]
    public void Diamond_refill_pays_15_for_a_full_refill_stays_open_without_the_diamonds_and_waits_at_full(
        int diamonds, int energy, int diamondsAfter, int energyAfter, bool stillOpen)
    {
        using var w = new ShellWorld();
        w.Do(() =>
        {
            w.Diamonds.Diamond = diamonds;
            // Spent from full, so a refill interval is running.
            for (int e = w.Energy.MaxEnergy; e > energy; e--) w.Energy.PlayGame();
        });
        w.Open(ShellTemplates.EnergyPopup);
        w.Click("BuyEnergyButton");
        Assert.Equal(diamondsAfter, w.Diamonds.Diamond);
        Assert.Equal(energyAfter, w.Energy.Energy);
        Assert.Equal(stillOpen, w.Has("EnergyPopup"));
        // The one row that buys. A refill to the maximum must also end the countdown: the stored
        // start is reset and no timed call stays scheduled, or a unit could still arrive later.
        if (diamonds == 15 && energy == 4)
        {
            Assert.Equal(w.Energy.MaxEnergy, w.Energy.Energy);
            Assert.Equal(EnergyManager.NoInterval, w.Store.GetString(EnergyManager.IntervalStartKey, ""));
            Assert.False(w.Energy.IsInvoking());
            Assert.Equal("0", w.Text("DiamondText"));
        }
    }

    [Fact]
    public void Top_bar_energy_control_opens_the_refill_popup_only_below_full_energy()
    {
        using var w = new ShellWorld();
        w.Click("EnergyButton");
        Assert.False(w.Has("EnergyPopup"));
        Assert.True(w.Has("EnergyFull"));
        w.Do(w.Energy.PlayGame);
        // The bar is given a frame to swap its full mark for the timer row before it is read.
        w.Host.Step();
        Assert.False(w.Has("EnergyFull"));
        Assert.True(w.Has("EnergyTimerRow"));
        w.Click("EnergyButton");
        Assert.True(w.Has("EnergyPopup"));
        // The dim layer takes the pointer: the menu behind cannot be pressed.
        w.Click("SettingsButton");
        Assert.False(w.Has("SettingsPopup"));
        w.Click("EnergyPopupClose");
        Assert.False(w.Has("EnergyPopup"));
    }

    [Fact]
    public void Top_bar_follows_the_wallets_and_energy_and_lets_go_of_them_with_its_screen()
    {
        using var w = new ShellWorld();
        Assert.Equal(("15", "1000", 5f, "5/5"), (w.Text("DiamondText"), w.Text("CoinText"), w.Get<Slider>("EnergySlider").Value, w.Text("EnergyCount")));
        // Counted while the bar is on screen, so the bar's own subscription is included and the
        // later count can be compared with it.
        int coinHandlers = w.Coins.CoinChanged.HandlerCount;
        w.Do(() =>
        {
            w.Coins.Coin = 77;
            w.Diamonds.Diamond = 3;
            w.Energy.Energy = 2;
        });
        Assert.Equal(("3", "77", 2f, "2/5"), (w.Text("DiamondText"), w.Text("CoinText"), w.Get<Slider>("EnergySlider").Value, w.Text("EnergyCount")));

        w.Do(() => Scenes.Load("PlayScene")); // a screen without a top bar
        w.Host.Step();
        // Exactly one coin handler goes, the bar's; other coin listeners outlive the screen.
        // Diamonds and energy are left with none, so a bar that kept its subscription would show
        // up here.
        Assert.Equal(coinHandlers - 1, w.Coins.CoinChanged.HandlerCount);
        Assert.Equal(0, w.Diamonds.DiamondChanged.HandlerCount);
        Assert.Equal(0, w.Energy.EnergyChanged.HandlerCount);
    }

    [Fact]
    public void Exchange_field_takes_digits_only_caps_at_the_diamonds_held_and_pays_the_coins_shown()
    {
        using var w = new ShellWorld();
        w.Do(() => w.Diamonds.Diamond = 12);
        w.Click("GetCoinsButton");
        Assert.True(w.Has("ExchangePopup"));
        Assert.Equal("0", w.Text("ExchangeCoinText"));
        // The click gives the field the focus that typing needs.
        w.Click("DiamondField");
        w.Host.Type("-x.");
        var field = w.Get<InputField>("DiamondField");
        Assert.Equal("", field.Text);
        w.Host.Type("50");
        // 50 is more than the 12 held, so the field rewrites itself to 12. At 20 coins a diamond
        // that shows 240, and 1000 + 240 gives the 1240 below.
        Assert.Equal("12", field.Text);
        Assert.Equal("240", w.Text("ExchangeCoinText"));
        w.Click("ExchangeButton");
        Assert.Equal((0, 1240), (w.Diamonds.Diamond, w.Coins.Coin));
        Assert.False(w.Has("ExchangePopup"));
        Assert.Equal("1240", w.Text("CoinText"));
    }

    // diamonds and coins held, typed → field, coins shown, diamonds and coins after the exchange
    [Theory]
    [InlineData(999_999_999, 1000, "999999999", "107374132", "2147482640", 892_625_867, 2_147_483_640)]
    [InlineData(50, int.MaxValue - 10, "5", "0", "0", 50, int.MaxValue - 10)] // no room for even one diamond's coins
    [InlineData(50, int.MaxValue - 45, "5", "2", "40", 48, int.MaxValue - 5)]
    public void Exchange_offers_and_pays_only_what_the_coin_wallet_can_hold(
        int diamonds, int coins, string typed, string field, string shown, int diamondsAfter, int coinsAfter)
    {
        // The limit is the smaller of the diamonds held and the whole diamonds whose coins still
        // fit under int.MaxValue. With 1000 coins there is room for 2147482647, which divided by
        // 20 gives 107374132 diamonds. With room for 45 coins, 2 diamonds pay 40 and the last 5
        // stay unused; with room for 10 the field falls to 0 and the exchange changes nothing.
        using var w = new ShellWorld();
        w.Do(() => (w.Diamonds.Diamond, w.Coins.Coin) = (diamonds, coins));
        w.Click("GetCoinsButton");
        w.Click("DiamondField");
        w.Host.Type(typed);
        Assert.Equal(field, w.Get<InputField>("DiamondField").Text);
        Assert.Equal(shown, w.Text("ExchangeCoinText"));
        w.Click("ExchangeButton");
        Assert.Equal((diamondsAfter, coinsAfter), (w.Diamonds.Diamond, w.Coins.Coin));
        // The store is read as well, since the exchange has to save both wallets and not just
        // change them in memory.
        Assert.Equal((diamondsAfter, coinsAfter), (w.Store.GetInt(DiamondManager.StoreKey), w.Store.GetInt(CoinManager.StoreKey)));
    }

    [Fact]
    public void Claim_pays_the_pending_reward_once_the_cap_applies_and_unknown_values_pay_nothing()
    {
        using var w = new ShellWorld();
        var claim = w.Manager<ClaimReward>();
        // Two claims for one pending value: the first pays and resets it to 0, the second finds
        // nothing, so energy goes from 3 to 4 and not to 5.
        w.Do(() =>
        {
            w.Energy.Energy = 3;
            w.Store.SetInt(ClaimReward.PendingKey, 1);
            claim.Claim();
            claim.Claim();
        });
        Assert.Equal(4, w.Energy.Energy);
        Assert.Equal(0, w.Store.GetInt(ClaimReward.PendingKey, -1));

        w.Do(() =>
        {
            // Value 2 is the coin reward, 20 coins, and again the repeated claim adds nothing.
            w.Store.SetInt(ClaimReward.PendingKey, 2);
            claim.Claim();
            claim.Claim();
        });
        Assert.Equal(1020, w.Coins.Coin);

        w.Do(() =>
        {
            w.Energy.Energy = 5;
            w.Store.SetInt(ClaimReward.PendingKey, 1);
            claim.Claim();
            // An unknown value pays nothing and is left in the store, as the check for 7 below
            // shows.
            w.Store.SetInt(ClaimReward.PendingKey, 7);
            claim.Claim();
        });
        Assert.Equal(5, w.Energy.Energy); // the unit is lost at the cap
        Assert.Equal(7, w.Store.GetInt(ClaimReward.PendingKey, -1));
        Assert.Equal(1020, w.Coins.Coin);
    }

    [Fact]
    public void A_watched_video_pays_through_the_card_a_skipped_one_does_not_and_an_unpaid_one_survives_a_restart()
    {
        // A folder of its own for each run, so both worlds below share one save and parallel or
        // earlier runs cannot leak into it.
        string data = Path.Combine(Path.GetTempPath(), "vantage-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposing this world before the next one opens on the same folder stands for closing
            // the game.
            using (var w = new ShellWorld(dataFolder: data))
            {
                w.Do(() => w.Energy.Energy = 3);
                w.Click("EnergyButton");
                w.Click("WatchVideoButton");
                // The reward is noted as pending at the moment of asking, before anything has been
                // watched; that is what lets it outlast a restart.
                Assert.Equal(1, w.Store.GetInt(ClaimReward.PendingKey, 0));
                Assert.True(w.Has("AdCard"));
                Assert.True(w.Has("EnergyPopup")); // the popup stays open under the card
                // Two seconds is short of the full length, so the button still says Skip and
                // closing the card pays nothing.
                w.Host.StepSeconds(2f);
                Assert.Equal("Skip", w.Get<Button>("AdCloseButton").Label!.Text);
                w.Click("AdCloseButton");
                w.Host.Step();
                Assert.False(w.Has("AdCard"));
                Assert.Equal(3, w.Energy.Energy);

                w.Click("WatchVideoButton");
                // A little past the end, so the reward has landed. Energy is checked while the
                // card is still open: the end of the video pays, not the Close button.
                w.Host.StepSeconds(AdService.RewardedLength + 0.2f);
                Assert.Equal(4, w.Energy.Energy);
                Assert.Equal("Close", w.Get<Button>("AdCloseButton").Label!.Text);
                w.Click("AdCloseButton");
                w.Host.Step();
                Assert.False(w.Has("AdCard"));
                // The label reads like "4/5", so its first character is the current energy.
                Assert.Equal("4", w.Text("EnergyCount")[..1]);

                // Asked for, then the game closes before the video ends.
                w.Click("WatchVideoButton");
                w.Host.StepSeconds(1f);
            }
            using (var again = new ShellWorld(dataFolder: data))
            {
                // Restarting alone pays nothing. The video below is shown directly, without a new
                // request, so the fifth unit can come just from the pending value saved by the
                // first world.
                Assert.Equal(4, again.Energy.Energy);
                again.Do(() => AdService.Current.ShowRewardedVideo(null));
                again.Host.StepSeconds(AdService.RewardedLength + 0.2f);
                Assert.Equal(5, again.Energy.Energy);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Coin_video_in_the_exchange_popup_pays_twenty_coins_and_with_ads_off_nothing_shows()
    {
        using var w = new ShellWorld();
        w.Click("GetCoinsButton");
        w.Click("CoinVideoButton");
        Assert.Equal(2, w.Store.GetInt(ClaimReward.PendingKey, 0));
        w.Host.StepSeconds(AdService.RewardedLength + 0.2f);
        Assert.Equal(1020, w.Coins.Coin);
        // Closed here because the card stays up after its video ends, and a leftover one would
        // spoil the later check that none is shown.
        w.Click("AdCloseButton");

        using var log = new LogLines();
        // With ads off a request still reaches the service, which logs it, but no card opens and
        // the coins stay at 1020 however long the test waits.
        w.Do(() => AdService.Current.Enabled = false);
        w.Do(() => ClaimReward.RequestVideo(ClaimReward.CoinReward));
        w.Host.StepSeconds(AdService.RewardedLength + 0.2f);
        Assert.False(w.Has("AdCard"));
        Assert.Equal(1020, w.Coins.Coin);
        Assert.Contains("Ads: rewarded video show requested", log.Lines);
    }

    [Fact]
    public void Energy_popup_copies_the_top_bar_timer_so_the_shared_countdown_keeps_one_second_a_second()
    {
        using var w = new ShellWorld();
        w.Do(w.Energy.PlayGame);
        Run(w, 1.5f);
        w.Click("EnergyButton");
        int before = EnergyManager.RemainingTime;
        Run(w, 3f);
        // The remaining time is shared by the top bar and the popup. If both counted it down,
        // three seconds would take off six.
        Assert.Equal(before - 3, EnergyManager.RemainingTime);
        Assert.Matches(@"^9:5\d$", w.Text("EnergyTimer"));
        Assert.Equal(w.Text("EnergyTimer"), w.Text("EnergyPopupTimer"));
    }

    /// <summary>Frames and the wall clock together, as while the game runs.</summary>
    static void Run(ShellWorld w, float seconds)
    {
        // Rounded before the cast, so a product just under a whole number does not lose a frame:
        // 1.5 s is 90 frames and 3 s is 180.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            // The clock moves first, so the frame that follows already sees the new time.
            w.Host.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
            w.Host.Step();
        }
    }
}
