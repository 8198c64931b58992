using Flipside.Game;

namespace Flipside.Tests.Ads;

/// <summary>
/// The reward race: with <see cref="MainMenuScript.forcash"/> set, two network threads report
/// the reward at the same moment (the video network's finish and the mediation network's
/// reward) while the frame thread buys bike 1. Every round must end at exactly +200 − price
/// with the bike owned. Callable with any count (the reliability suite runs 100,000).
/// </summary>
public static class RewardRace
{
    public const int StartCash = 10_000;
    public const int BikePrice = 5_000;

    public readonly record struct Result(int rounds, int wrongRounds, int lastCash, string? firstFault);

    /// <param name="purchase">the frame thread's purchase; null: the store's own steps for bike 1</param>
    public static Result Run(AdsRig rig, int rounds, Action? purchase = null)
    {
        purchase ??= BuyBike1;
        var ads = rig.ads;
        IVideoAdListener videoListener = ads;
        var placement = new MediationPlacement(MediationSimulation.Placement, "Cash", 200);
        using var start = new Barrier(3);
        using var end = new Barrier(3);
        Exception? workerFault = null;

        void Worker(Action deliver)
        {
            try
            {
                for (int i = 0; i < rounds; i++)
                {
                    start.SignalAndWait();
                    deliver();
                    end.SignalAndWait();
                }
            }
            catch (Exception e) { workerFault = e; start.Dispose(); }
        }

        var a = new Thread(() => Worker(() => videoListener.OnVideoAdDidFinish(AllAdsSettings.RewardedPlacement, ShowResult.Finished)));
        var b = new Thread(() => Worker(() => rig.layer.mediation.RaiseRewardedFromThisThread(placement)));
        a.Start();
        b.Start();
        int wrong = 0, cash = 0;
        string? fault = null;
        for (int i = 0; i < rounds; i++)
        {
            PrefStore.SetInt(PrefKeys.TOTALSCORE, StartCash);
            PrefStore.SetInt(PrefKeys.UNLOCKCAR2, 0);
            MainMenuScript.forcash = true;
            start.SignalAndWait();
            purchase();
            end.SignalAndWait();
            rig.host.Step();                              // the frame's start runs the queued rewards
            cash = PrefStore.GetInt(PrefKeys.TOTALSCORE);
            bool ok = cash == StartCash + AllAdsSettings.RewardCash - BikePrice
                      && PrefStore.GetInt(PrefKeys.UNLOCKCAR2) == 2 && !MainMenuScript.forcash;
            if (!ok)
            {
                wrong++;
                fault ??= $"round {i}: cash {cash}, bike key {PrefStore.GetInt(PrefKeys.UNLOCKCAR2)}, forcash {MainMenuScript.forcash}";
            }
        }
        a.Join();
        b.Join();
        if (workerFault != null) throw new InvalidOperationException("a network thread failed", workerFault);
        return new Result(rounds, wrong, cash, fault);
    }

    /// <summary>The purchase as the store makes it: check, write the bike's key, read the cash again, write it less the price.</summary>
    static void BuyBike1()
    {
        if (PrefStore.GetInt(PrefKeys.TOTALSCORE) < BikePrice) return;
        PrefStore.SetInt(PrefKeys.UNLOCKCAR2, 2);
        PrefStore.SetInt(PrefKeys.TOTALSCORE, PrefStore.GetInt(PrefKeys.TOTALSCORE) - BikePrice);
    }
}

public class RewardRaceTests
{
    [Fact]
    public void A_reward_reported_by_two_threads_during_a_purchase_pays_once_and_the_file_agrees()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-race").FullName;
        try
        {
            using (var rig = new AdsRig(store: new PrefFile(dir)))
            {
                var r = RewardRace.Run(rig, 1);
                Assert.True(r.wrongRounds == 0, r.firstFault);
                Assert.Equal(RewardRace.StartCash + 200 - RewardRace.BikePrice, r.lastCash);
            }
            var reread = new PrefFile(dir);
            Assert.Equal(RewardRace.StartCash + 200 - RewardRace.BikePrice, reread.Get(PrefKeys.TOTALSCORE));
            Assert.Equal(2, reread.Get(PrefKeys.UNLOCKCAR2));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Many_reward_races_lose_no_update()
    {
        using var rig = new AdsRig();
        var r = RewardRace.Run(rig, 2_000);
        Assert.True(r.wrongRounds == 0, r.firstFault);
    }
}
