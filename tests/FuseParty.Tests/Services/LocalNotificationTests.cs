/*
 * Follows the reminder from scheduling to display and cancellation, mostly through a whole scene.
 * SetAppFocus makes LocalNotificationManager schedule or cancel, the scene's
 * LocalNotificationService holds the scheduled and displayed lists, and FakeDesktopNotifier
 * records what reached the desktop. Time moves only when a test advances FakeTime, and a due
 * reminder is noticed on a stepped frame, so the order is to advance and then step. The storage
 * tests build the service directly on a file, to see what is saved and what another instance reads
 * back.
 */
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Host.Notifications;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The 24-hour reminder: scheduled on going to the background, cancelled on coming back, shown when due.</summary>
public sealed class LocalNotificationTests
{
    [Fact]
    public void GoingToTheBackgroundAtEightSchedulesOneReminderForEightTheNextDay()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        using var f = new ServicesFixture(time: time);
        f.RunToMenu();
        var manager = Manager(f);

        f.Scene.SetAppFocus(background: true);

        var reminder = Assert.Single(Service(f).Scheduled);
        // The clock starts at 20:00 on 10 March in a zone two hours ahead of UTC, so 24 hours
        // later is 20:00 on 11 March with the same offset.
        Assert.Equal(new DateTimeOffset(2026, 3, 11, 20, 0, 0, TimeSpan.FromHours(2)), reminder.FireTime);
        Assert.Equal(LocalNotificationManager.channelIdAndroid, reminder.ChannelId);
        Assert.NotEqual("", manager.title);
        Assert.Equal((manager.title, manager.body), (reminder.Title, reminder.Text));
        // The manager keeps the drawn title and body as plain strings, so the index is recovered
        // from the title. The body at that index must be the one drawn, which proves the two are
        // taken as a pair.
        var titles = manager.messages!.pushNotificationProperty.Title;
        var i = Array.IndexOf(titles, manager.title);
        Assert.Equal(manager.messages.pushNotificationProperty.Body[i], manager.body);
        var channel = Assert.Single(Service(f).Channels);
        Assert.Equal(new NotificationChannel("com.orvel.tamsa.sdk.ANDROID", "Tamsa Channel", NotificationImportance.High, "This channel for Tamsa Games"), channel);
        Assert.True(f.Log.Contains(LogLevel.Info, "setOneDay Notification"));
    }

    [Fact]
    public void ASecondTripToTheBackgroundReplacesTheFirstReminder()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        using var f = new ServicesFixture(time: time);
        f.RunToMenu();
        f.Scene.SetAppFocus(background: true);
        var first = Assert.Single(Service(f).Scheduled);

        // The second trip starts at 22:00, so the reminder moves from 20:00 to 22:00 the next day.
        // Assert.Single shows that the first one was replaced and not joined by another.
        time.Advance(TimeSpan.FromHours(2));
        f.Scene.SetAppFocus(background: true);

        var second = Assert.Single(Service(f).Scheduled);
        Assert.Equal(first.FireTime + TimeSpan.FromHours(2), second.FireTime);
        // The texts stay the same from one trip to the next within a run; only the fire time
        // changes.
        Assert.Equal((first.Title, first.Text), (second.Title, second.Text));
    }

    [Fact]
    public void TheReminderIsShownWhenDueAndComingBackRemovesIt()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        var desktop = new FakeDesktopNotifier();
        using var f = new ServicesFixture(time: time, desktop: desktop);
        f.RunToMenu();
        f.Scene.SetAppFocus(background: true);

        // One second short of 24 hours, the last whole second at which nothing may appear.
        time.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        f.Host.StepFrame();
        Assert.Empty(desktop.Shown);

        // Now exactly 24 hours have passed, so this covers the boundary: a reminder is due at its
        // fire time, not just after it. Once shown it leaves the scheduled list for the displayed
        // one.
        time.Advance(TimeSpan.FromSeconds(1));
        f.Host.StepFrames(2);
        var shown = Assert.Single(Service(f).Displayed);
        Assert.Equal((shown.Title, shown.Text), Assert.Single(desktop.Shown));
        Assert.Empty(Service(f).Scheduled);

        f.Scene.SetAppFocus(background: false);

        Assert.Empty(Service(f).Displayed);
        // Coming back must also close the desktop's copy, which is found by the handle kept with
        // the displayed reminder.
        Assert.Equal(new[] { shown.DesktopHandle }, desktop.Closed);
        Assert.True(f.Log.Contains(LogLevel.Info, "cancel All Notifications"));
    }

    [Fact]
    public void ComingBackBeforeTheReminderIsDueCancelsIt()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        var desktop = new FakeDesktopNotifier();
        using var f = new ServicesFixture(time: time, desktop: desktop);
        f.RunToMenu();
        f.Scene.SetAppFocus(background: true);

        f.Scene.SetAppFocus(background: false);
        // Goes well past the 24 hours, so a reminder that had only been hidden from the list would
        // still show up here.
        time.Advance(TimeSpan.FromDays(2));
        f.Host.StepFrames(2);

        Assert.Empty(Service(f).Scheduled);
        Assert.Empty(desktop.Shown);
    }

    [Fact]
    public void WithoutADesktopServiceADueReminderIsOneLogLine()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        using var f = new ServicesFixture(time: time, desktop: new FakeDesktopNotifier(available: false));
        f.RunToMenu();
        f.Scene.SetAppFocus(background: true);

        time.Advance(TimeSpan.FromDays(1));
        // Several frames pass after the due time, so a reminder reported again on each frame would
        // give more than one line.
        f.Host.StepFrames(5);

        var manager = Manager(f);
        var line = Assert.Single(f.Log.Lines, l => l.Message.StartsWith("Notification due", StringComparison.Ordinal));
        Assert.Contains(manager.title, line.Message, StringComparison.Ordinal);
        Assert.Contains("no notification daemon", line.Message, StringComparison.Ordinal);
        // The reminder counts as displayed even though no desktop service took it, so it is not
        // tried again.
        Assert.Single(Service(f).Displayed);
    }

    [Fact]
    public void AStoreThatCannotBeSavedIsReportedOnceUntilSavingWorksAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fuseparty-reminders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "notifications.json");
            var log = new HostLog();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var time = FakeTime.AtLocal(2026, 3, 10, 20);
            // Built without a scene, so the sink sees just this service's lines and they can be
            // counted.
            var service = new LocalNotificationService(path, log, time, desktop: null);
            // A folder where the temporary file should go makes every save fail, as a read-only folder does.
            Directory.CreateDirectory(path + ".tmp");

            // Every trip cancels and sends while saving is impossible, yet the three trips
            // together may leave just one error line.
            for (var trip = 0; trip < 3; trip++)
            {
                service.CancelAllScheduled();
                service.Send("title", "text", time.GetLocalNow().AddDays(1), LocalNotificationManager.channelIdAndroid);
            }
            var error = Assert.Single(lines.Lines);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains("could not be saved", error.Message, StringComparison.Ordinal);
            // The failed saves must not leave a partial store under the real name.
            Assert.False(File.Exists(path));

            // With the obstacle gone the next change saves the whole list, not just the new entry.
            // The third trip's reminder is still in memory, so with "later" the file holds two,
            // which a second service reading the same path confirms.
            Directory.Delete(path + ".tmp");
            service.Send("later", "text", time.GetLocalNow().AddDays(1), LocalNotificationManager.channelIdAndroid);
            Assert.Equal(2, lines.Lines.Count);
            Assert.Equal(LogLevel.Info, lines.Lines[1].Level);
            Assert.Contains("saved again", lines.Lines[1].Message, StringComparison.Ordinal);
            Assert.Equal(2, new LocalNotificationService(path, log, time, desktop: null).Scheduled.Count);

            // A new failure after a good save is news again.
            Directory.CreateDirectory(path + ".tmp");
            service.CancelAllScheduled();
            Assert.Equal(3, lines.Lines.Count);
            Assert.Equal(LogLevel.Error, lines.Lines[2].Level);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AScheduledReminderSurvivesARestartAndLaunchClearsItAway()
    {
        var time = FakeTime.AtLocal(2026, 3, 10, 20);
        using var folder = new TempFolder();
        // The inner block disposes the first scene before the file is looked at, so what is read
        // next is what a closed game leaves behind.
        using (var f = new ServicesFixture(time: time, dataDir: folder.Path))
        {
            f.RunToMenu();
            f.Scene.SetAppFocus(background: true);
        }
        // Reading the file with a separate service proves that the reminder was saved. Without
        // this step the empty lists at the end could also mean that nothing had been stored.
        var kept = new LocalNotificationService(Path.Combine(folder.Path, "notifications.json"), new HostLog(), time, null);
        Assert.Single(kept.Scheduled);

        using var again = new ServicesFixture(time: time, dataDir: folder.Path);
        again.RunToMenu();

        Assert.Empty(Service(again).Scheduled);
        Assert.Empty(Service(again).Displayed);
    }

    /// <summary>
    /// The first case has the titles 0 to 2 but the texts 0 and 1, so only "Title 2" lacks its
    /// text. The other two have no titles, so there is nothing to draw, with or without texts.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    public void ATitleWithoutItsTextNeverSchedulesAReminder(int titles, int texts)
    {
        // Seeds until the title drawn is one that has no text.
        for (var seed = 1; seed < 60; seed++)
        {
            // A new scene per seed, since the seed decides the draw. The messages are replaced
            // after start-up and SetMessages is called again to draw from them.
            using var f = new ServicesFixture(seed: seed, time: FakeTime.AtLocal(2026, 3, 10, 20));
            f.RunToMenu();
            var manager = Manager(f);
            manager.messages = Messages(titles, texts);
            manager.SetMessages();
            var drawn = Array.IndexOf(manager.messages.pushNotificationProperty.Title, manager.title);
            // A title that has its text would rightly be scheduled, so that seed is skipped. With
            // no titles the search gives -1, and the first seed is used.
            if (drawn >= 0 && drawn < texts)
            {
                continue;
            }

            f.Scene.SetAppFocus(background: true);

            Assert.Empty(Service(f).Scheduled);
            // The line is logged even when nothing is scheduled, so it shows that the manager did
            // run and the empty list is its decision.
            Assert.True(f.Log.Contains(LogLevel.Info, "setOneDay Notification"));
            return;
        }
        Assert.Fail("no seed drew a title without its text");
    }

    /// <summary>
    /// In turn: an entry that is there but empty, an index one past the end, a negative index, and
    /// a valid one. The first three give an empty string rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "", "c" }, 1, "")]
    [InlineData(new[] { "a", "b" }, 2, "")]
    [InlineData(new[] { "a", "b" }, -1, "")]
    [InlineData(new[] { "a", "b" }, 1, "b")]
    public void AnEntryIsReadOnlyWhenItIsThere(string[] list, int index, string expected)
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        var manager = Manager(f);
        manager.messages = new PushNotificationMessages();
        manager.messages.pushNotificationProperty.Title = list;

        Assert.Equal(expected, manager.GetitleMessage(index));
    }

    [Fact]
    public void ThePackagedTextsPairATextWithEveryTitle()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        var texts = Manager(f).messages!.pushNotificationProperty;

        Assert.True(texts.Title.Length >= 3);
        // A title beyond the last body would give a run with no reminder, so the two lists must be
        // edited together.
        Assert.Equal(texts.Title.Length, texts.Body.Length);
        Assert.All(texts.Title.Concat(texts.Body), t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    /// <summary>
    /// The answer comes from the static Instance whichever fixture is passed, so it is the current
    /// manager; the tests ask for it after RunToMenu.
    /// </summary>
    private static LocalNotificationManager Manager(ServicesFixture f) => LocalNotificationManager.Instance!;

    private static LocalNotificationService Service(ServicesFixture f) => f.Scene.Devices.Notifications;

    /// <summary>
    /// The two counts are independent so that a test can make lists that do not match; a count of
    /// zero gives an empty array, not null.
    /// </summary>
    private static PushNotificationMessages Messages(int titles, int texts)
    {
        var messages = new PushNotificationMessages();
        messages.pushNotificationProperty.Title = Enumerable.Range(0, titles).Select(i => "Title " + i).ToArray();
        messages.pushNotificationProperty.Body = Enumerable.Range(0, texts).Select(i => "Text " + i).ToArray();
        return messages;
    }
}
