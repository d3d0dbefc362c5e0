/*
 * Simulates the farm game without a window at a fixed frame step and records how its economy
 * develops. Run checks the options and hands them to Play, which starts the app, waits for the
 * farm to load, then steps it frame by frame while filling a Report. Events such as purchases and
 * unlocks are caught on the frame they happen, while the columns gain one row per simulated
 * second. Run then turns the finished Report into a CSV file, a chart and a console summary. Play
 * changes process-wide state (screen size, wall clock, preferences, log output), so runs must
 * follow one another, not overlap.
 */
using System.Globalization;
using System.Text;
using FarmFactory.Content;
using FarmFactory.Engine;
using FarmGame = global::Game;

namespace FarmFactory.Bench;

/// <summary>
/// Plays the farm by seeded headless autoplay from a fresh save and writes what a designer needs to judge the
/// pacing: coins, each yard's points and the upgrades bought, once a second, as a chart and as a table.
/// </summary>
public static class EconomyCommand
{
    const string Usage = "economy: use --out DIR [--minutes N] [--seed N] [--fps N] [--taps-per-second N]";

    public static int Run(string[] args)
    {
        double minutes = 60;
        int seed = 1, fps = 60;
        double tapsPerSecond = 4;
        string? outDir = null;
        // Bad numbers, missing values and the range checks below all surface as FormatException,
        // so one handler prints the reason and the usage and returns exit code 2.
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Advances the loop's own i, so the value is consumed and not read as the next
                // option. When nothing follows, i stays put and the message names the option that
                // lacks its value.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--fps": fps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--out": outDir = Next(); break;
                    case "--taps-per-second": tapsPerSecond = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
            }
            if (outDir == null) throw new FormatException("--out DIR is required");
            if (minutes <= 0 || minutes > 24 * 60) throw new FormatException("--minutes must be above 0 and at most 1440");
            if (fps < 10 || fps > 1000) throw new FormatException("--fps must be 10 to 1000");
            // Written as a negated range because NaN parses as a double and fails every
            // comparison; this form rejects it.
            if (!(tapsPerSecond >= 0.5 && tapsPerSecond <= 20)) throw new FormatException("--taps-per-second must be 0.5 to 20");
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"economy: {ex.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Made before the simulation, so an unusable path fails at once and not after a long run.
        Directory.CreateDirectory(outDir);
        var run = Play(minutes, seed, fps, tapsPerSecond);
        string csv = Path.Combine(outDir, "economy.csv"), png = Path.Combine(outDir, "economy.png");
        File.WriteAllText(csv, run.ToCsv());
        EconomyChart.Save(run, png);
        Console.WriteLine(run.Describe());
        Console.WriteLine($"wrote {png} and {csv}");
        return 0;
    }

    /// <summary>One row a second of play, plus the moments something happened.</summary>
    public sealed class Report
    {
        /// <summary>
        /// The row clock: entry r of each per-second column, and of each yard's Progress list,
        /// belongs to Seconds[r]. Whatever adds a row must add to all of them, since ToCsv and At
        /// index them together.
        /// </summary>
        public readonly List<double> Seconds = new();
        public readonly List<double> Coins = new();
        /// <summary>
        /// Sum of the increases in the coin count only, so unlike Coins it does not drop when the
        /// player spends.
        /// </summary>
        public readonly List<double> Earned = new();
        /// <summary>
        /// Running count of yard upgrades; shop items are kept apart in ShopPurchases.
        /// </summary>
        public readonly List<double> UpgradesBought = new();
        /// <summary>Cumulative coins from production (goods sold), and from each kind of reward.</summary>
        public readonly List<double> Production = new();
        public readonly List<double> RewardDaily = new();
        public readonly List<double> RewardQuests = new();
        public readonly List<double> RewardAway = new();
        /// <summary>Points made over the last minute, all yards together.</summary>
        public readonly List<double> PointsPerMinute = new();
        public readonly List<(double Seconds, string What, int Cost)> ShopPurchases = new();
        /// <summary>Per yard: its points as a share of what fills it, 0 to 1.</summary>
        public readonly List<double>[] Progress;
        /// <summary>
        /// In time order, because Play appends as frames pass; ToCsv relies on that order to walk
        /// the list once.
        /// </summary>
        public readonly List<(double Seconds, int Yard, string Track, int Level, int Cost)> Purchases = new();
        /// <summary>
        /// Indexed by yard like FullSeconds, Names and MaxPoints. NaN means it has not happened,
        /// which the comparisons, the subtraction in Describe and Clock carry through to a dash.
        /// </summary>
        public readonly double[] UnlockSeconds;
        public readonly double[] FullSeconds;
        public readonly string[] Names;
        public readonly int[] MaxPoints;
        public double FirstCoinSeconds = double.NaN;
        public double FirstTapSeconds = double.NaN;
        public double TapsPerSecond = 4;

        public Report(IReadOnlyList<Level> levels)
        {
            int n = levels.Count;
            Progress = new List<double>[n];
            for (int i = 0; i < n; i++) Progress[i] = new List<double>();
            UnlockSeconds = new double[n];
            FullSeconds = new double[n];
            Array.Fill(UnlockSeconds, double.NaN);
            Array.Fill(FullSeconds, double.NaN);
            // The first yard counts as open from the start; Play looks for unlocks only from index
            // 1 on.
            UnlockSeconds[0] = 0;
            Names = levels.Select(l => l.Object.Name).ToArray();
            // A yard without progress gets a goal of 1.
            MaxPoints = levels.Select(l => l.levelProgress?.maxPoints ?? 1).ToArray();
        }

        public string ToCsv()
        {
            var text = new StringBuilder();
            text.Append("seconds,coins,coins_earned,upgrades_bought,production_coins,reward_daily,reward_quests,reward_away,points_per_minute");
            for (int i = 0; i < Names.Length; i++) text.Append(",points_yard").Append(i + 1);
            text.Append(",event\n");
            // Cursors into the two purchase lists. They only move forward, so each purchase lands
            // in the first row whose second is at or past it.
            int p = 0, q = 0;
            for (int r = 0; r < Seconds.Count; r++)
            {
                double t = Seconds[r];
                text.Append(Inv($"{t:0},{Coins[r]:0},{Earned[r]:0},{UpgradesBought[r]:0},{Production[r]:0},{RewardDaily[r]:0},{RewardQuests[r]:0},{RewardAway[r]:0},{PointsPerMinute[r]:0}"));
                // Progress is stored as a share, so multiplying by the goal gives points back:
                // 0.25 of a 200-point yard prints 50.
                for (int i = 0; i < Names.Length; i++) text.Append(',').Append(Inv($"{Progress[i][r] * MaxPoints[i]:0}"));
                var events = new List<string>();
                // A moment belongs to the row that closes its second: an unlock at 12.4 s is above
                // 12 and at most 13, so it shows in row 13 alone.
                for (int i = 1; i < Names.Length; i++)
                    if (!double.IsNaN(UnlockSeconds[i]) && UnlockSeconds[i] > t - 1 && UnlockSeconds[i] <= t) events.Add("unlock " + Names[i]);
                for (int i = 0; i < Names.Length; i++)
                    if (!double.IsNaN(FullSeconds[i]) && FullSeconds[i] > t - 1 && FullSeconds[i] <= t) events.Add("full " + Names[i]);
                for (; p < Purchases.Count && Purchases[p].Seconds <= t; p++)
                    events.Add(Inv($"buy {Names[Purchases[p].Yard]} {Purchases[p].Track} {Purchases[p].Level} for {Purchases[p].Cost}"));
                for (; q < ShopPurchases.Count && ShopPurchases[q].Seconds <= t; q++)
                    events.Add(Inv($"buy {ShopPurchases[q].What} for {ShopPurchases[q].Cost}"));
                // Semicolons keep several events within the single last CSV column.
                text.Append(',').Append(string.Join("; ", events)).Append('\n');
            }
            return text.ToString();
        }

        public string Describe()
        {
            var text = new StringBuilder();
            text.AppendLine(Inv($"{TapsPerSecond:0.#} taps a second; first tap at {FirstTapSeconds:0.0} s, first coins {FirstCoinSeconds - FirstTapSeconds:0.0} s later"));
            text.AppendLine("yard            opens at    full at  took (open to full)  points a minute  upgrades bought there");
            for (int i = 0; i < Names.Length; i++)
            {
                // NaN if the yard has not opened or not filled, and then printed as a dash.
                double took = FullSeconds[i] - UnlockSeconds[i];
                int bought = Purchases.Count(b => b.Yard == i);
                text.AppendLine(Inv($"{Names[i],-15} {Clock(UnlockSeconds[i]),8} {Clock(FullSeconds[i]),10} {Clock(took),20} {YardPointsPerMinute(i),16:0} {bought,22}"));
            }
            text.AppendLine("minutes   production   rewards (daily+quests+away)   share   purchases");
            foreach (var w in Windows())
                text.AppendLine(Inv($"{w.From / 60,3:0}-{w.To / 60,-3:0} {w.Production,12:0} {w.Rewards,29:0} {w.Share,7:P0} {w.Purchases,11}"));
            text.Append(Inv($"after {Clock(Seconds.Count > 0 ? Seconds[^1] : 0)}: {Coins.LastOrDefault():0} coins in hand, {Earned.LastOrDefault():0} earned, {Purchases.Count} upgrades and {ShopPurchases.Count} shop items bought"));
            return text.ToString();
        }

        /// <summary>A yard's goal over the time it took from opening to full; NaN while it is not full.</summary>
        public double YardPointsPerMinute(int yard) => MaxPoints[yard] / ((FullSeconds[yard] - UnlockSeconds[yard]) / 60.0);

        /// <summary>Ten-minute windows of the run: production and rewards made in each, their share and the purchases.</summary>
        public IEnumerable<(double From, double To, double Production, double Rewards, double Share, int Purchases)> Windows(double length = 600)
        {
            // With no rows there is no last second to read.
            if (Seconds.Count == 0) yield break;
            double end = Seconds[^1];
            // The last row is a few frames short of the whole minutes asked for.
            for (double from = 0; from + length <= end + 5; from += length)
            {
                // Only whole windows come out: a 25-minute run gives 0-10 and 10-20, and the last
                // five minutes are left out.
                double to = from + length;
                // Works because these columns are running totals, so the difference between two
                // times is what was made in between.
                double production = At(Production, to) - At(Production, from);
                double rewards = Rewards(to) - Rewards(from);
                // The start is excluded and the end included, so a purchase at exactly 600 s
                // counts in the first window and not again in the second.
                int bought = Purchases.Count(b => b.Seconds > from && b.Seconds <= to) + ShopPurchases.Count(b => b.Seconds > from && b.Seconds <= to);
                // The share is rewards relative to production, not to the total: 50 reward coins
                // beside 200 from production give 25%. Without production it is NaN, avoiding a
                // division by zero.
                yield return (from, to, production, rewards, production > 0 ? rewards / production : double.NaN, bought);
            }
        }

        double Rewards(double t) => At(RewardDaily, t) + At(RewardQuests, t) + At(RewardAway, t);

        // The last row at or before t (rows are one a second from 1 s).
        double At(List<double> column, double t)
        {
            // Stays 0 for a time before the first row, which is what the first window needs for
            // its start at 0.
            double v = 0;
            for (int r = 0; r < Seconds.Count && Seconds[r] <= t; r++) v = column[r];
            return v;
        }

        /// <summary>
        /// Fractions are cut, not rounded, and minutes do not roll over into hours: 125.9 s gives
        /// 2:05 and 3700 s gives 61:40.
        /// </summary>
        public static string Clock(double seconds) =>
            double.IsNaN(seconds) ? "-" : Inv($"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is fixed. Under a culture
    /// with decimal commas, plain interpolation could put extra commas into the output.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <param name="tapsPerSecond">The autoplayer's pace: 4 is a steady, tireless player; about 2.5 is closer to a hand
    /// that also looks around, and it then shops every few seconds rather than every second.</param>
    public static Report Play(double minutes, int seed, int fps, double tapsPerSecond = 4)
    {
        // A new directory for each run keeps earlier saves out, so play starts fresh; the finally
        // block deletes it.
        string dir = Path.Combine(Path.GetTempPath(), "ff-economy-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Screen.Width = 540;
        Screen.Height = 960;
        var app = GameApp.Start(new GameAppOptions { DataDirectory = dir, AcceptTerms = true, Autoplay = true, Seed = seed });
        // The calendar runs with the game: quests that come back after a few minutes do so within the simulated hour.
        var epoch = WallClock.UtcNow;
        // epoch and origin are read before the clock is replaced, so the new clock moves by game
        // time from a fixed moment and does not call itself.
        double origin = Time.Now;
        WallClock.Set(() => epoch.AddSeconds(Time.Now - origin));
        try
        {
            float dt = 1f / fps;
            // Through the loader and the consent popup into the farm.
            for (int f = 0; f < fps * 30 && FarmGame.Instance?.GetCustomLevelsManager()?.CreatedLevels.Count is not > 0; f++) app.Frame(dt);
            // The wait above gives up after 30 simulated seconds, so a farm that has not appeared
            // by then ends the run here.
            var game = FarmGame.Instance ?? throw new InvalidOperationException("the farm never loaded");
            var player = game.GetComponent<FarmFactory.Content.Farm.Autoplayer>();
            var economy = game.GetComponent<FarmFactory.Content.Farm.FarmEconomy>();
            var pointsHistory = new Queue<double>();
            if (player != null)
            {
                // Taps a second become seconds between taps: 4 gives 0.25 s.
                player.TapInterval = (float)(1 / tapsPerSecond);
                player.ShopInterval = tapsPerSecond >= 4 ? 1f : 4f;
            }
            var levels = game.GetCustomLevelsManager()!.CreatedLevels;
            var coins = game.currency!;
            var report = new Report(levels) { TapsPerSecond = tapsPerSecond };
            // Taken after loading, so the report's times leave out the loader and the consent
            // popup.
            double start = Time.Now, earned = 0;
            coins.CountChanged += d =>
            {
                // Spending arrives as a negative change and is skipped, so it neither lowers
                // earned nor counts as the first coins.
                if (d <= 0) return;
                earned += d;
                if (double.IsNaN(report.FirstCoinSeconds)) report.FirstCoinSeconds = Time.Now - start;
            };
            // Last level seen per yard for grow, taps and prod, in that order. It starts from the
            // current levels so that those already held are not logged as purchases.
            var levelsBought = new int[levels.Count, 3];
            for (int i = 0; i < levels.Count; i++)
            {
                var u = levels[i].upgradesManager!;
                levelsBought[i, 0] = u.GrowUpgrades.GetCurrentLevel();
                levelsBought[i, 1] = u.TapsUpgrades.GetCurrentLevel();
                levelsBought[i, 2] = u.ProdUpgrades.GetCurrentLevel();
            }

            long total = (long)(minutes * 60 * fps);
            // Counting from 1 makes f % fps reach zero after each full second, so the first row
            // comes at 1 s and not at 0.
            for (long f = 1; f <= total; f++)
            {
                app.Frame(dt);
                double t = Time.Now - start;
                if (double.IsNaN(report.FirstTapSeconds) && FarmStats.Taps > 0) report.FirstTapSeconds = t;
                for (int i = 0; i < levels.Count; i++)
                {
                    var u = levels[i].upgradesManager!;
                    Notice(report, t, i, "grow", u.GrowUpgrades, ref levelsBought[i, 0]);
                    Notice(report, t, i, "taps", u.TapsUpgrades, ref levelsBought[i, 1]);
                    Notice(report, t, i, "prod", u.ProdUpgrades, ref levelsBought[i, 2]);
                    // A yard with no locker does not match the pattern, so its unlock time stays
                    // NaN.
                    if (i > 0 && double.IsNaN(report.UnlockSeconds[i]) && levels[i].levelLocker is { isLocked: false }) report.UnlockSeconds[i] = t;
                    if (double.IsNaN(report.FullSeconds[i]) && levels[i].levelProgress?.GetIsFull() == true) report.FullSeconds[i] = t;
                }
                // The checks above run on every frame for exact times; what follows runs once per
                // simulated second.
                if (f % fps != 0) continue;
                // Frame steps are not exact fractions of a second, so a time such as 59.99 is
                // rounded to 60 to keep the rows on whole seconds.
                report.Seconds.Add(Math.Round(t));
                report.Coins.Add(coins.Count);
                report.Earned.Add(earned);
                report.UpgradesBought.Add(report.Purchases.Count);
                report.Production.Add(economy?.ProductionCoins ?? 0);
                report.RewardDaily.Add(player?.DailyCoins ?? 0);
                report.RewardQuests.Add(player?.QuestCoins ?? 0);
                report.RewardAway.Add(player?.AwayCoins ?? 0);
                double points = 0;
                for (int i = 0; i < levels.Count; i++) points += levels[i].levelProgress!.curPoints;
                pointsHistory.Enqueue(points);
                // 61 samples span 60 one-second gaps, so the oldest kept is a minute old. Earlier
                // than that the difference covers only the time so far: the first row gives 0 and
                // the tenth covers nine seconds.
                if (pointsHistory.Count > 61) pointsHistory.Dequeue();
                report.PointsPerMinute.Add(points - pointsHistory.Peek());
                for (int i = 0; i < levels.Count; i++)
                {
                    var p = levels[i].levelProgress!;
                    // The cast keeps the fraction; dividing whole numbers would turn 50 of 200
                    // into 0 instead of 0.25.
                    report.Progress[i].Add((double)p.curPoints / p.maxPoints);
                }
            }
            // The player's clock starts with the farm, as the report's does.
            if (player != null) report.ShopPurchases.AddRange(player.ShopPurchases);
            return report;
        }
        finally
        {
            // The app stops before its data directory is deleted below. This block also runs when
            // the simulation throws, so the replaced clock does not leak into later work.
            app.Shutdown();
            WallClock.Set(null);
            Preferences.Reset();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Compares a track's level with the last one seen and logs each level gained, writing the new
    /// mark back through the ref into Play's table.
    /// </summary>
    static void Notice(Report report, double t, int yard, string name, UpgradesManager.Upgrades track, ref int seen)
    {
        int now = track.GetCurrentLevel();
        // A jump within one frame is split up: going from 1 to 3 logs levels 2 and 3, each at the
        // cost stored under its own level.
        for (int level = seen + 1; level <= now; level++)
            report.Purchases.Add((t, yard, name, level, track.upgradeStates[level].GetMoneyCost()));
        // The mark does not go down, so a level that drops and returns is not logged twice.
        seen = Math.Max(seen, now);
    }
}
