using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// Tells the player, on screen, why the current level cannot be played (no gem, two start tiles, tiles no path
/// reaches, no way through, a file the game could not read), with Skip and Home at hand, rather than leave a
/// board that can never be finished, or one finished by a way the rules never meant.
/// </summary>
/// <remarks>
/// The cheap answers (the file did not load) come at once; the solver's runs on a worker thread, so a large
/// board never holds a frame, and its verdict comes back through the world's main-thread queue. A verdict that
/// arrives after the scene has gone is dropped. A search that reaches its work limit says nothing: the level may
/// well be playable. Past the last level the all-levels-complete panel speaks instead.
/// </remarks>
public sealed class UnplayableLevel : Component
{
    /// <summary>The panel's heading.</summary>
    public const string Title = "This level cannot be played";

    /// <summary>Longest line of the reason before it wraps, in characters.</summary>
    public const int LineLength = 34;

    public InGameUI? m_Screen;

    public SceneObject? m_Panel;

    /// <summary>The reason, a line each (the labels do not wrap on their own).</summary>
    public Label[] m_Lines = [];

    public Button? m_SkipButton;

    public Button? m_HomeButton;

    private CancellationTokenSource? _cancel;

    /// <summary>The reason shown; null while none is (a playable level, or the verdict still coming).</summary>
    public string? Reason { get; private set; }

    /// <summary>True once the level's verdict is in, playable or not.</summary>
    public bool Checked { get; private set; }

    protected override void OnCreate()
    {
        m_Panel?.SetActive(false);
        if (m_SkipButton is not null)
        {
            m_SkipButton.OnClick.RemoveAllListeners();
            m_SkipButton.OnClick.AddListener(Skip);
        }

        if (m_HomeButton is not null)
        {
            m_HomeButton.OnClick.RemoveAllListeners();
            m_HomeButton.OnClick.AddListener(Home);
        }
    }

    // The in-level screen's own Skip (a rewarded ad, then the next level) and Home.
    private void Skip() => m_Screen?.Button_Skip();

    private void Home() => m_Screen?.Button_Home();

    /// <summary>The check running on a worker, until its answer is posted back; tests wait on it.</summary>
    internal Task? Pending { get; private set; }

    protected override void OnStart()
    {
        var load = LevelFile.LoadCurrent(World);
        if (!load.Loaded)
        {
            Checked = true;
            if (!LevelProgress.Read(World.Store).IsPastLastLevel(load))
            {
                Show(load.ResourceName, load.Failure ?? "it could not be read");
            }

            return;
        }

        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        var name = load.ResourceName;
        var text = load.Text;
        var queue = World.MainThread;
        Pending = Workers.Run(() =>
        {
            // The verdict alone: the counts that rate a level are the tools' business, not the player's.
            var details = LevelFile.Parse(text, out var unreadable);
            var check = details is null
                ? LevelCheck.Refused(name + ".json", unreadable)
                : LevelCheck.Run(name + ".json", details.level!, LevelSolver.DefaultWorkLimit, workLimit: 0);
            if (!cancel.IsCancellationRequested)
            {
                queue.Post(() => Answer(cancel, name, check));
            }
        }, cancel.Token);
    }

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        _cancel = null;
    }

    private void Answer(CancellationTokenSource cancel, string name, LevelCheck check)
    {
        if (cancel.IsCancellationRequested || SceneObject.IsDestroyed)
        {
            return;
        }

        Checked = true;
        if (!check.Ok && check.Solution is not { GaveUp: true })
        {
            Show(name, check.Failure!);
        }
    }

    private void Show(string name, string reason)
    {
        Reason = reason;
        World.Log.Error($"{name} cannot be played: {reason}");
        var lines = Wrap(name + ": " + reason, LineLength);
        for (var i = 0; i < m_Lines.Length; i++)
        {
            m_Lines[i].Text = i < lines.Count ? lines[i] : string.Empty;
        }

        m_Screen?.m_Tutorials?.SetActive(false);
        m_Panel?.SetActive(true);
        if (m_Panel is not null)
        {
            UiStyle.AnimateIn(m_Panel.Transform.ChildCount > 0 ? m_Panel.Transform.GetChild(0).SceneObject : m_Panel);
        }

        World.Ui.SetSelected(m_SkipButton?.SceneObject);
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at spaces (a longer word stands alone).</summary>
    public static List<string> Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0)
            {
                line.Append(' ');
            }

            line.Append(word);
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return lines;
    }
}
