using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.platform;

/// <summary>
/// The desktop's share sheet: a panel over everything else that lists where a share can go (copy the text,
/// open the picture, open its folder) and reports the result and the picked target to the request's callback.
/// Esc, game-pad button 1, the close button or a press beside the panel cancel it. It is a modal panel: while it
/// is up the game's input is held neutral, so the keys that work the sheet do not also reach the screen below;
/// Tab and the arrow keys move between targets, Enter, Space or game-pad button 0 pick the one with the ring.
/// It survives scene loads, so its callback always comes.
/// </summary>
public sealed class ShareSheet : Component
{
    /// <summary>Above the placeholder ads: the system's sheet covers the whole app.</summary>
    public const int SortOrder = 1100;

    public const string CanvasName = "Share Sheet";
    public const string CloseName = "Share Close";
    public const string BackdropName = "Share Backdrop";
    public const string ClipboardButtonName = "Share Copy Text";
    public const string PictureButtonName = "Share Open Picture";
    public const string FolderButtonName = "Share Open Folder";

    private const int PreviewLength = 40;

    private readonly List<Button> _targets = [];
    private NativeShare _request = null!;
    private bool _closed;

    /// <summary>The request the sheet shows.</summary>
    public NativeShare Request => _request;

    /// <summary>True once a target was picked or the sheet was cancelled; the callback has then been called.</summary>
    public bool IsClosed => _closed;

    /// <summary>The target buttons in their order on the sheet; a target that has nothing to take is not interactable.</summary>
    public IReadOnlyList<Button> Targets => _targets;

    public Button CloseButton { get; private set; } = null!;

    internal static ShareSheet Open(World world, NativeShare request)
    {
        ShareSheet sheet = null!;
        world.Build(() =>
        {
            var canvas = world.CreateCanvas(CanvasName, SortOrder);
            world.DontDestroyOnLoad(canvas);
            sheet = canvas.AddComponent<ShareSheet>();
            sheet.BuildSheet(request);
        });
        world.Input.Blocked = true;
        world.Ui.SetSelected(FirstInteractable(sheet._targets)?.SceneObject ?? sheet.CloseButton.SceneObject);
        return sheet;
    }

    /// <summary>Closes the sheet without a target; the callback hears "not shared" and no target.</summary>
    public void Cancel() => Finish(NativeShare.ShareResult.NotShared, null);

    private void BuildSheet(NativeShare request)
    {
        _request = request;
        var backdrop = UiStyle.Backdrop(SceneObject, BackdropName);
        backdrop.AddComponent<Button>().OnClick.AddListener(Cancel);

        var size = new Vector2(960f, 1000f);
        var panel = UiStyle.Panel(SceneObject, "Share Panel", size);
        panel.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiStyle.SafeMargin), size);
        // Solid, so nothing of the screen below shows through the sheet's text.
        var fill = panel.GetComponent<Image>()!;
        fill.Color = fill.Color with { A = 1f };

        var title = UiStyle.Caption(panel, "Share Title", "Share", UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 110f));

        var subject = UiStyle.Caption(panel, "Share Subject", request.Subject, UiStyle.BodySize);
        subject.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(860f, 80f));
        var text = UiStyle.Caption(panel, "Share Text", Preview(request.Text), UiStyle.SmallSize);
        text.Color = UiStyle.TextDim;
        text.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(860f, 64f));

        var hasFile = request.Files.Count > 0;
        AddTarget(panel, ClipboardButtonName, "Copy text", -360f, request.Text.Length > 0, NativeShare.ClipboardTarget);
        AddTarget(panel, PictureButtonName, "Open picture", -530f, hasFile, NativeShare.PictureTarget);
        AddTarget(panel, FolderButtonName, "Open folder", -700f, hasFile, NativeShare.FolderTarget);

        var hint = UiStyle.Caption(panel, "Share Hint", "Esc to close", UiStyle.SmallSize);
        hint.Color = UiStyle.TextDim;
        hint.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(700f, 64f));

        CloseButton = UiStyle.RoundIconButton(panel, CloseName, IconKind.Close, UiStyle.SmallIconButtonSize);
        CloseButton.SceneObject.Rect().Place(Vector2.One, Vector2.One, new Vector2(-36f, -36f), new Vector2(UiStyle.SmallIconButtonSize, UiStyle.SmallIconButtonSize));
        CloseButton.OnClick.AddListener(Cancel);

        var modal = SceneObject.AddComponent<Modal>();
        modal.CancelButton = CloseButton;
        modal.FirstSelected = FirstInteractable(_targets) ?? CloseButton;
        UiStyle.AnimateIn(panel);
    }

    private void AddTarget(SceneObject panel, string name, string caption, float y, bool usable, string target)
    {
        var button = UiStyle.TextButton(panel, name, caption, new Vector2(860f, UiStyle.TextButtonHeight));
        button.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(860f, UiStyle.TextButtonHeight));
        if (_targets.Count > 0)
        {
            // One accent for the first choice; the others are quieter.
            ((Image)button.TargetGraphic!).Color = UiStyle.ButtonColor;
            button.SceneObject.GetComponentInChildren<Label>()!.Color = UiStyle.Text;
        }

        button.Interactable = usable;
        button.OnClick.AddListener(() => Pick(target));
        _targets.Add(button);
    }

    private void Pick(string target)
    {
        if (_closed)
        {
            return;
        }

        var file = _request.Files.Count > 0 ? _request.Files[0] : null;
        var taken = target switch
        {
            NativeShare.ClipboardTarget => _request.Text.Length > 0 && World.App.Clipboard.SetText(_request.Text),
            NativeShare.PictureTarget => file is not null && OpenPath(file),
            _ => file is not null && OpenPath(Path.GetDirectoryName(file)!),
        };
        if (!taken)
        {
            World.Log.Error($"share: the {target} could not take the share");
        }

        Finish(taken ? NativeShare.ShareResult.Shared : NativeShare.ShareResult.NotShared, target);
    }

    // Handed over as a file: link to the app's opener, which opens nothing but the cache folder and its files,
    // and never through a shell.
    private bool OpenPath(string path) => World.App.OpenUrl(new Uri(path).AbsoluteUri);

    private void Finish(NativeShare.ShareResult result, string? target)
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        World.Destroy(SceneObject);
        if (!AnyOtherOpen())
        {
            World.Input.Blocked = false;
            World.Ui.SetSelected(null);
        }

        _request.Callback?.Invoke(result, target);
    }

    private bool AnyOtherOpen()
    {
        foreach (var other in World.FindObjectsOfType<ShareSheet>())
        {
            if (other != this && !other._closed)
            {
                return true;
            }
        }

        return false;
    }

    private static Button? FirstInteractable(List<Button> buttons)
    {
        foreach (var button in buttons)
        {
            if (button.Interactable)
            {
                return button;
            }
        }

        return null;
    }

    private static string Preview(string text) =>
        text.Length <= PreviewLength ? text : string.Concat(text.AsSpan(0, 26), "…", text.AsSpan(text.Length - 13));
}
