using Engine.Routines;
using Engine.Scenes;
using Tilefall.platform;

namespace Tilefall.ads.sdk;

/// <summary>
/// The SDK holder: makes the publisher's ad SDK object, waits frame by frame until the engine player has its
/// activity, hands the activity to the SDK and then starts the ad manager. It keeps its object alive across
/// scene loads; the wrappers reach the SDK object through <see cref="Ins"/>.
/// </summary>
[ExecutionOrder(ServicesSetup.HookOrder)]
public sealed class AndroidHelper : Component
{
    public const string SdkClassName = "com.qx.plumeadsdk.MainActivity";

    /// <summary>The engine's Android player class, whose static "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "io.tilefall.engine.GamePlayer";

    public AndroidJavaObject? sDKJavaObject;

    public static AndroidHelper? Ins;

    private AndroidJavaClass? _playerClass;

    /// <summary>The SDK object, made on first read.</summary>
    public AndroidJavaObject GetSDKJavaObject
    {
        get => sDKJavaObject ??= new AndroidJavaObject(SdkClassName);
        private set => sDKJavaObject = value;
    }

    /// <summary>The engine player class, found on first read and kept.</summary>
    public AndroidJavaClass PlayerClass => _playerClass ??= new AndroidJavaClass(PlayerClassName);

    /// <summary>The activity as the last activity check read it.</summary>
    public AndroidJavaObject? Context { get; private set; }

    public bool InitFinished { get; set; }

    /// <summary>The SDK object for a wrapper call; without a holder or an object the call cannot be made.</summary>
    internal static AndroidJavaObject Sdk =>
        Ins?.sDKJavaObject ?? throw new InvalidOperationException(Ins is null
            ? "No SDK holder exists, so the ad SDK cannot be called"
            : "The SDK holder has not made the ad SDK object yet");

    internal static void ResetStatics() => Ins = null;

    public void Init()
    {
        GetSDKJavaObject = GetSDKJavaObject;
        StartRoutine(WaitForInitFinished());
    }

    protected override void OnCreate() => Ins = this;

    protected override void OnStart()
    {
        World.DontDestroyOnLoad(SceneObject);
        Init();
    }

    private bool ActivityCheck()
    {
        Context = PlayerClass.GetStatic<AndroidJavaObject>("currentActivity");
        if (Context is not null)
        {
            World.Log.Error("Context != null=================" + Context);
            return true;
        }

        World.Log.Error("Context = null");
        return false;
    }

    private IEnumerator<Wait> WaitForInitFinished()
    {
        InitFinished = false;
        yield return Wait.Until(ActivityCheck);
        World.Log.Error("Context != null=================" + Context);
        sDKJavaObject!.Call("setContext", Context, false);
        InitFinished = true;
        NewAdsManager.Instance!.InitAds();
    }
}
