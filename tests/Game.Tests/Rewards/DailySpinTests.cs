using Platform.Mediation;
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>The daily spin and its wheel, pressed as a player does, against the local backend.</summary>
public class DailySpinTests
{
    static readonly DateTime Morning = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);

    sealed class Spin : IDisposable
    {
        public readonly RewardsRig Rig;
        public DateTime BackendNow = Morning;
        public MediationSdk? Ads;

        /// <param name="spinsToday">Spins the account has made today.</param>
        /// <param name="video">How the second spin's video goes; null starts no ads.</param>
        public Spin(int spinsToday = 0, ShowOutcome? video = null, bool videoMissing = false, Action? beforeStart = null, bool open = true)
        {
            Rig = new RewardsRig(daily: true,
                backend: new BackendOptions { Rules = new BackendRules { GameId = RewardsRig.GameId }, Keys = RewardsRig.SharedKeys.Value, UtcNow = () => BackendNow },
                account: a =>
                {
                    // The count belongs to this day, so the two are set together to make the spins
                    // count as today's.
                    a.Day = Morning.ToString("yyyy-MM-dd");
                    a.DailySpinCount = spinsToday;
                    a.Satoshi = 10;
                    a.LastStreakClaimDay = a.Day; // no streak pop-up over the wheel
                    a.CurrentStreak = 1;
                },
                beforeStart: beforeStart);
            // A missing video wins over an outcome: the ads start, but their load finds nothing to
            // show.
            if (video is { } outcome || videoMissing)
            {
                FakeRemoteConfig.Bind();
                Ads = StandInAds.Start(Rig.Game, s =>
                {
                    if (videoMissing) s.DefaultRewardedLoad = LoadOutcome.NoFill;
                    else s.DefaultShow = video!.Value;
                });
            }
            Rig.LogIn();
            // Tests that pass open: false change the backend or the records after the login and
            // before the screen's opening, then press the button themselves.
            if (!open) return;
            Rig.Tap(HudButton);
            Rig.Game.Step(40);
            Assert.True(Rig.RunUntil(() => Screen.spinner!.IsSetup, gameSeconds: 3));
        }

        public UIDailySpin Screen => UIDailySpin.instance!;
        public UISpinner Wheel => Screen.spinner!;
        public Button HudButton => GameObject.Find(DailyRewardsLayout.SpinButtonName)!.GetComponent<Button>()!;
        public string Label => Screen.btnText!.Value;
        /// <summary>
        /// Counts requests as they reached the backend, which says nothing yet about the answer's
        /// arrival.
        /// </summary>
        public int SpinRequests => Rig.Backend.To("ZBD/doSpin").Count;
        public int SpinDataReads => Rig.Backend.To("ZBD/getSpindata").Count;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Each count of spins with each fate of the video, including those where the video should not
    /// matter.
    /// </summary>
    public static TheoryData<int, string> States => new()
    {
        { 0, "watched" }, { 0, "cancelled" }, { 0, "unavailable" },
        { 1, "watched" }, { 1, "cancelled" }, { 1, "unavailable" },
        { 2, "watched" }, { 2, "cancelled" }, { 2, "unavailable" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_spin_button_by_the_days_spins_and_the_second_spins_video(int spinsToday, string video)
    {
        using var s = new Spin(spinsToday, video switch { "watched" => ShowOutcome.Watched, "cancelled" => ShowOutcome.ClosedEarly, _ => null }, videoMissing: video == "unavailable");
        // The button stays pressable for the second spin even when no video can be had; only the
        // press then leads nowhere.
        bool ready = spinsToday < 2;
        if (ready) Assert.Equal(UIDailySpin.SpinTheWheel, s.Label);
        else Assert.StartsWith(UIDailySpin.SpinAgainIn, s.Label);
        Assert.Equal(spinsToday == 1, s.Screen.RVSymbol!.ActiveSelf);
        Assert.Equal(ready, s.Screen.button!.Interactable);
        Assert.Equal(UIDailySpin.Close, s.Screen.closeBTN!.Value);

        s.Rig.Tap(s.Screen.button!);
        // The first spin needs no video and the second needs a watched one. With one spin made and
        // the video cancelled, the button is ready but no spin follows.
        bool spins = spinsToday == 0 || (spinsToday == 1 && video == "watched");
        if (spins)
        {
            Assert.True(s.Rig.RunUntil(() => s.SpinRequests == 1, gameSeconds: 10));
            Assert.True(s.Screen.wheelIsSpinning);
            Assert.True(s.Rig.RunUntil(() => !s.Screen.wheelIsSpinning, gameSeconds: 10));
            // the answer to the spin data read after it: the second spin with its video, or the countdown
            if (spinsToday == 0) Assert.True(s.Rig.RunUntil(() => s.Label == UIDailySpin.SpinTheWheel && s.Screen.RVSymbol!.ActiveSelf));
            else Assert.True(s.Rig.RunUntil(() => s.Label.StartsWith(UIDailySpin.SpinAgainIn, StringComparison.Ordinal)));
        }
        else
        {
            // A request that should not come needs time in which it could have come.
            s.Rig.Run(3);
            Assert.Equal(0, s.SpinRequests);
            Assert.False(s.Screen.wheelIsSpinning);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Pacific/Kiritimati")] // UTC+14: a day ahead of UTC for most of it
    public void Before_utc_midnight_the_countdown_reads_two_seconds_then_one_read_brings_the_new_days_spin(string zone)
    {
        var before = Environment.GetEnvironmentVariable("TZ");
        // The cached local zone has to be dropped for the variable to take effect, and both are
        // process-wide, hence the finally. In Kiritimati the test's 23:59:58 UTC is 13:59:58 on
        // the next day, so a countdown to local midnight would read 10:00:02 instead of two
        // seconds.
        Environment.SetEnvironmentVariable("TZ", zone == "" ? "UTC" : zone);
        TimeZoneInfo.ClearCachedData();
        try { CountdownAcrossMidnight(); }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }

    /// <summary>
    /// Starts the game's clock two seconds before UTC midnight with both spins used, while the
    /// backend's clock still reads ten in the morning.
    /// </summary>
    static void CountdownAcrossMidnight()
    {
        // the clock stands still while the login's answers are on their way
        using var s = new Spin(spinsToday: 2, open: false, beforeStart: () => World.Current.Clock.SetUtcNow(new DateTime(2026, 12, 26, 23, 59, 58, DateTimeKind.Utc)));
        Assert.Equal(UIDailySpin.SpinAgainIn + "00:00:02", s.Label);
        s.Rig.Tap(s.HudButton);
        s.Rig.Run(0.3); // the opening's own read
        // Confirms that midnight is still ahead, so the count taken next leaves out the read that
        // midnight brings.
        Assert.True(Time.UtcNow < new DateTime(2026, 12, 27, 0, 0, 0, DateTimeKind.Utc));
        int reads = s.SpinDataReads;
        // The backend must already be in the new day when the game asks at midnight, or the answer
        // would again be two spins used.
        s.BackendNow = Morning.AddDays(1);
        Assert.True(s.Rig.RunUntil(() => s.Label == UIDailySpin.SpinTheWheel, gameSeconds: 5));
        s.Rig.Run(3);
        // Three more seconds have passed, so a screen that kept asking would show here as extra
        // reads.
        Assert.Equal(reads + 1, s.SpinDataReads);
        Assert.True(s.Screen.button!.Interactable);
        Assert.False(s.Screen.RVSymbol!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_puts_the_largest_value_on_the_prize_tile_coins_by_rank_and_the_special_at_one_hundred()
    {
        SharedRandom.Seed(11);
        double[] values = [1, 2, 3, 50, 4, 5, 6, 7];
        // The arrangement is random, so the fixed tile is checked over many draws. Comparing both
        // lists in sorted order shows that no value was lost or repeated.
        for (int i = 0; i < 200; i++)
        {
            var wheel = UIDailySpin.Arrange(values, 4);
            Assert.Equal(50, wheel[4]);
            Assert.Equal(values.Order(), wheel.Order());
        }
        Assert.Equal(9, UIDailySpin.Arrange([9, 9, 1, 2, 3, 4, 5, 6, 7, 8], 4)[4]); // the first eight only

        using var s = new Spin();
        var tokens = s.Wheel.tokens;
        Assert.Equal(8, tokens.Count);
        // The tiles are 45 degrees apart and count downwards: tile 0 at 65, tile 4 at 65 - 180 =
        // -115.
        for (int i = 0; i < 8; i++) Assert.Equal(65f - 45f * i, tokens[i].targetAngle, 0.001f);
        Assert.Equal(100f, tokens[4].value);
        var byValue = tokens.OrderBy(t => t.value).ToList();
        // The picture for each rank from the smallest value up, as a child index of the label. The
        // two smallest share picture 1 and the next two picture 2.
        int[] icons = [1, 1, 2, 2, 3, 4, 5, 6];
        for (int k = 0; k < 8; k++)
        {
            var label = byValue[k].label!.Transform;
            var shown = Enumerable.Range(1, 6).Where(c => label.GetChild(c).GameObject.ActiveSelf).ToArray();
            Assert.Equal([icons[k]], shown);
            // Child 0 is separate from the six pictures and is on only where the value is 100.
            Assert.Equal(byValue[k].value == 100f, label.GetChild(0).GameObject.ActiveSelf);
            Assert.Equal(byValue[k].value.ToString(System.Globalization.CultureInfo.CurrentCulture), label.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void A_spin_lands_its_label_under_the_pointer_a_prize_off_the_wheel_takes_one_label_and_a_second_spin_keeps_its_speed()
    {
        using var s = new Spin();
        var wheel = s.Wheel;
        for (int round = 0; round < 2; round++)
        {
            var token = wheel.tokens[round == 0 ? 2 : 6];
            wheel.StartSpinning();
            if (round == 1)
            {
                // the second starts at the speed the first ended with
                float before = wheel.Angle;
                Assert.Equal(wheel.maxRotationSpeed, wheel.rotationSpeed);
                s.Rig.Game.Step();
                // One step is a sixtieth of a second. Adding 360 before the remainder handles the
                // wrap: from 355 to 2 degrees gives 7, not -353.
                Assert.Equal(wheel.maxRotationSpeed / 60f, (wheel.Angle - before + 360f) % 360f, 0.05f);
            }
            s.Rig.Run(1);
            // The returned task completes when the wheel has come to rest.
            var landed = wheel.SetTargetValue(token.value);
            Assert.True(s.Rig.RunUntil(() => landed.IsCompleted, gameSeconds: 10));
            // The shortest signed distance between the two angles: a difference of 350 gives (350
            // + 540) % 360 - 180 = -10.
            float off = ((wheel.Angle - token.targetAngle) % 360f + 540f) % 360f - 180f;
            // The wheel may miss the label's angle by at most one step at full speed.
            Assert.InRange(Math.Abs(off), 0f, wheel.maxRotationSpeed / 60f);
        }

        wheel.StartSpinning();
        s.Rig.Run(0.5);
        // No tile holds 12, so one of them has to take the value and show it.
        var odd = wheel.SetTargetValue(12f);
        Assert.True(s.Rig.RunUntil(() => odd.IsCompleted, gameSeconds: 10));
        var twelve = Assert.Single(wheel.tokens, t => t.value == 12f);
        Assert.Equal("12", twelve.label!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("failed")]
    public void A_refused_or_failed_spin_brings_the_wheel_to_rest_and_asks_again(string how)
    {
        using var s = new Spin();
        s.Rig.Backend.Fail("ZBD/doSpin", how == "refused" ? Fault.Answer("""{"success":false,"reward":0}""") : Fault.ServerError);
        // Both are taken before the press, so the later checks measure only what this spin
        // changed.
        int reads = s.SpinDataReads;
        double balance = ZBDAPI.localGameData!.Satoshi;
        s.Rig.Tap(s.Screen.button!);
        Assert.True(s.Rig.RunUntil(() => !s.Screen.wheelIsSpinning, gameSeconds: 5));
        Assert.Equal(0f, s.Wheel.rotationSpeed);
        Assert.False(s.Wheel.isSpinning);
        Assert.True(s.Rig.RunUntil(() => s.SpinDataReads == reads + 1));
        s.Rig.Run(0.5);
        Assert.Equal(UIDailySpin.SpinTheWheel, s.Label); // the backend still has the day's free spin
        Assert.Equal(balance, ZBDAPI.localGameData!.Satoshi);
        Assert.Contains(s.Rig.Log.Lines, l => l.Message == "No Spins Allowed");
    }

    [Fact]
    public void A_prize_goes_into_the_record_the_spin_found_and_is_not_doubled_by_a_crossing_read()
    {
        using var s = new Spin(video: ShowOutcome.Watched);
        int events = 0;
        ZBDAPI.onGotGameData += () => events++;
        s.Rig.Tap(s.Screen.button!);
        // The answer is in but the wheel still turns, which is the only stretch in which a balance
        // read can cross the prize.
        Assert.True(s.Rig.RunUntil(() => s.SpinRequests == 1 && s.Screen.spinData != UIDailySpin.NotAnswered));
        double prize = s.Screen.spinData;
        // the balance read again while the wheel still turns: the backend's answer holds the prize already
        ZBDAPI.GetGameData();
        Assert.True(s.Rig.RunUntil(() => events == 1));
        Assert.True(s.Rig.RunUntil(() => !s.Screen.wheelIsSpinning, gameSeconds: 10));
        // The read brought a balance with the prize in it. Adding the prize to that record at the
        // stop would give 10 plus twice the prize.
        Assert.Equal(10 + prize, ZBDAPI.localGameData!.Satoshi);
        Assert.Equal(1, events);

        // the second, free of crossings, is credited as the wheel stops
        s.Rig.Run(1);
        s.Rig.Tap(s.Screen.button!);
        Assert.True(s.Rig.RunUntil(() => s.SpinRequests == 2 && !s.Screen.wheelIsSpinning, gameSeconds: 10));
        Assert.Equal(s.Rig.Account.Satoshi, ZBDAPI.localGameData!.Satoshi);
        // No read crosses this time, so the one new event comes from the stop itself.
        Assert.Equal(2, events);
    }

    [Fact]
    public void Without_a_balance_record_a_prize_is_left_for_the_next_read()
    {
        using var s = new Spin(open: false, beforeStart: null);
        // Dropped after the login, which had filled it, so the spin begins with no record to
        // credit.
        ZBDAPI.localGameData = null;
        s.Rig.Tap(s.HudButton);
        Assert.True(s.Rig.RunUntil(() => s.Wheel.IsSetup, gameSeconds: 3));
        s.Rig.Tap(s.Screen.button!);
        Assert.True(s.Rig.RunUntil(() => s.SpinRequests == 1 && !s.Screen.wheelIsSpinning, gameSeconds: 10));
        // The stop must not make up a record that holds nothing but the prize.
        Assert.Null(ZBDAPI.localGameData);
    }

    [Fact]
    public void A_wheel_of_fewer_than_eight_values_stays_unlaid_and_unavailable_with_one_line()
    {
        using var s = new Spin(open: false);
        // Changed before the screen opens, so the opening's read brings three values where eight
        // are needed.
        s.Rig.Backend.Rules.Wheel = [1, 2, 3];
        s.Rig.Tap(s.HudButton);
        s.Rig.Run(3);
        // Shows the screen a second time, to prove that the complaint is not logged again.
        s.Screen.Show();
        s.Rig.Run(3);
        Assert.False(s.Wheel.IsSetup);
        Assert.Equal(UIDailySpin.Unavailable, s.Label);
        Assert.False(s.Screen.button!.Interactable);
        Assert.Single(s.Rig.Log.Lines, l => l.Message.Contains("wheel values", StringComparison.Ordinal));
    }

    [Fact]
    public void A_day_of_spins_against_the_local_backend_then_the_next()
    {
        using var s = new Spin(video: ShowOutcome.Watched);
        for (int spin = 1; spin <= 2; spin++)
        {
            s.Rig.Tap(s.Screen.button!);
            Assert.True(s.Rig.RunUntil(() => s.SpinRequests == spin && !s.Screen.wheelIsSpinning, gameSeconds: 15));
            s.Rig.Run(1);
            Assert.Equal(s.Rig.Account.Satoshi, ZBDAPI.localGameData!.Satoshi);
        }
        Assert.StartsWith(UIDailySpin.SpinAgainIn, s.Label);
        Assert.False(s.Screen.button!.Interactable);
        // Kept for its identity: a new answer is a new object, so its arrival shows even if it
        // holds the same values.
        var second = ZBDAPI.spinRewardData;
        ZBDAPI.DoSpin(); // a third, asked for directly, is refused
        Assert.True(s.Rig.RunUntil(() => !ReferenceEquals(ZBDAPI.spinRewardData, second)));
        Assert.False(ZBDAPI.spinRewardData!.success);

        s.BackendNow = Morning.AddDays(1); // the console's "next-day"
        // Only the backend's day has moved. Closing and reopening the screen is what makes the
        // game read it.
        s.Screen.Hide();
        s.Rig.Run(1);
        s.Rig.Tap(s.HudButton);
        Assert.True(s.Rig.RunUntil(() => s.Label == UIDailySpin.SpinTheWheel, gameSeconds: 3));
        Assert.False(s.Screen.RVSymbol!.ActiveSelf);
    }
}
