/*
 * Checks that the sleep wish is kept with no platform switch attached and is passed on as a bool
 * once one is.
 */
namespace Slingsong.Engine.Tests.Core;

public sealed class ScreenSleepTests
{
    [Fact]
    public void The_screen_sleep_wish_is_recorded_and_reaches_a_platform_switch_when_one_is_attached()
    {
        using var runtime = TestEngine.Create();
        Assert.False(runtime.ScreenSleep.HasPlatformSwitch);
        runtime.ScreenSleep.Timeout = SleepTimeout.NeverSleep; // headless: only recorded
        Assert.Equal(SleepTimeout.NeverSleep, runtime.ScreenSleep.Timeout);

        var calls = new List<bool>();
        // Attaching must itself report the NeverSleep already recorded, as true, because the next
        // assignment changes nothing.
        runtime.ScreenSleep.UsePlatform(calls.Add);
        runtime.ScreenSleep.Timeout = SleepTimeout.NeverSleep; // unchanged: the platform is not told again
        runtime.ScreenSleep.Timeout = SleepTimeout.SystemSetting;

        Assert.Equal(new[] { true, false }, calls);
    }
}
