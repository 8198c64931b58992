/*
 * Runs the ad object's event logging and the crash writer, then checks what they leave behind. The
 * two file tests work in a fresh temporary folder and delete it in a finally block, so a failed
 * assertion leaves nothing on disk. The others boot an AdsRig with a chosen dependency answer,
 * call Settle so that the answer arrives, and read the captured log or the analytics object's own
 * lines and counters.
 */
using System.Text.Json;
using Flipside.Game;

namespace Flipside.Tests.Ads;

public class AnalyticsTests
{
    [Fact]
    public void Events_are_json_lines_in_the_data_folder_with_name_time_and_build()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-events").FullName;
        try
        {
            // The inner block disposes the rig before the file is read, so the assertions see what
            // remains after shutdown, and the host is gone before the folder is deleted.
            using (var rig = new AdsRig(store: new PrefFile(dir)))
            {
                rig.Settle();
                rig.ads.LogEvent("bike_13_selected");
                rig.ads.LogEvent("oldmode2lvl_7_win");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.EventsFileName));
            Assert.Equal(2, lines.Length);
            // Index 1 is the second event logged, so this also proves that lines are appended in
            // call order.
            using var doc = JsonDocument.Parse(lines[1]);
            var root = doc.RootElement;
            Assert.Equal("oldmode2lvl_7_win", root.GetProperty("name").GetString());
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            Assert.Equal(Application.version, root.GetProperty("build").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.MissingComponent, false)]
    public void The_dependency_check_decides_whether_the_game_switches_collection_on(DependencyStatus answer, bool switched)
    {
        using var log = new LogCapture();
        // The setup delegate runs before the boot scene creates the ad object, so the answer is in
        // place before the check can ask for it.
        using var rig = new AdsRig(setup: l => l.analytics.dependencyAnswer = answer, showLogs: true);
        Assert.Equal(DependencyStatus.Unknown, rig.ads.dependencyStatus);   // the check answers later, on its own thread
        rig.Settle();
        Assert.Equal(answer, rig.ads.dependencyStatus);
        // A good answer gives exactly two switch calls; a bad one gives none, and appCreated stays
        // false.
        Assert.Equal(switched ? 2 : 0, rig.layer.analytics.switchCalls);
        Assert.Equal(switched, rig.layer.analytics.appCreated);
        Assert.Equal(switched, log.Has(LogLevel.Info, "Enabling data collection."));
        Assert.Equal(!switched, log.Has(LogLevel.Error, "MissingComponent"));
        rig.ads.LogEvent("newmode3lvl_12_lose");                // passed on either way
        Assert.Contains(rig.layer.analytics.lines, l => l.Contains("\"newmode3lvl_12_lose\"", StringComparison.Ordinal));
        Assert.True(log.Has(LogLevel.Info, "Logging an Event: newmode3lvl_12_lose"));
    }

    [Fact]
    public void Without_logs_switched_on_analytics_says_nothing_even_when_it_fails()
    {
        using var log = new LogCapture();
        // UpdateRequired takes the failing path and showLogs keeps its default of false, so even
        // the dependency error must stay out of the log.
        using var rig = new AdsRig(setup: l => l.analytics.dependencyAnswer = DependencyStatus.UpdateRequired);
        rig.Settle();
        rig.ads.LogEvent("bike_1_selected");
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("Enabling", StringComparison.Ordinal) ||
                                              l.text.Contains("dependencies", StringComparison.Ordinal) ||
                                              l.text.Contains("Logging an Event", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crash_report_lands_in_the_data_folder_with_the_exception()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-crash").FullName;
        try
        {
            CrashReports.Install(dir);
            string? path;
            // The exception is really thrown, not just constructed, because only a thrown one
            // carries a stack trace, and the last assertion looks for this method's name in it.
            try { throw new InvalidOperationException("wheel fell off"); }
            catch (InvalidOperationException e) { path = CrashReports.Write(e); }
            Assert.NotNull(path);
            Assert.Equal(dir, Path.GetDirectoryName(path));
            var text = File.ReadAllText(path!);
            Assert.Contains("wheel fell off", text);
            Assert.Contains(nameof(A_crash_report_lands_in_the_data_folder_with_the_exception), text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
