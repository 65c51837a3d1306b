
namespace Kalder.Engine.Tests.Services;

public sealed class StartupTimelineTests
{
    [Fact]
    public void Marks_count_from_the_start_in_order_and_only_the_first_of_a_name_counts()
    {
        var start = DateTime.UtcNow.AddMilliseconds(-250);
        var timeline = new StartupTimeline(() => start);
        timeline.Mark(StartupTimeline.MAIN);
        timeline.Mark(StartupTimeline.WINDOW);
        var first = timeline.Marks();
        timeline.Mark(StartupTimeline.MAIN);

        var marks = timeline.Marks();
        Assert.Equal(new[] { StartupTimeline.MAIN, StartupTimeline.WINDOW }, marks.Select(m => m.name));
        Assert.InRange(marks[0].ms, 250, 250 + 60_000);
        Assert.True(marks[1].ms >= marks[0].ms);
        // a mark keeps its time: reading them later gives the same figures
        Assert.Equal(first[0].ms, marks[0].ms, 0.5);
        Assert.True(timeline.Has(StartupTimeline.WINDOW));
        Assert.False(timeline.Has(StartupTimeline.FIRST_FRAME));
        Assert.Matches(@"^main \d+, window \d+$", timeline.Line());
    }

    [Fact]
    public void The_process_started_before_any_of_its_marks()
    {
        Assert.True(StartupTimeline.ProcessStartUtc <= DateTime.UtcNow);
        Assert.True(DateTime.UtcNow - StartupTimeline.ProcessStartUtc < TimeSpan.FromDays(1));
    }
}
