using Tilefall.platform;

namespace Tilefall.Tests.Ads;

// The ad proxies' callbacks keep the names the ad manager calls them by.
#pragma warning disable IDE1006

/// <summary>A rewarded-ad proxy that notes each callback with the thread and whether a frame was running.</summary>
internal sealed class RecordingProxy() : AndroidJavaProxy("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
{
    public List<(string Call, string Text, int Thread, bool InFrame)> Heard { get; } = [];

    public void rewardAdShowComplete(string Finish) => Heard.Add(("complete", Finish, Environment.CurrentManagedThreadId, World.InFrame));

    public void rewardAdShowError(string Error) => Heard.Add(("error", Error, Environment.CurrentManagedThreadId, World.InFrame));
}
