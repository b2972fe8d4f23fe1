using System.Globalization;
using System.Numerics;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.sound;

namespace Tilefall.economy;

/// <summary>
/// The model shop: a cell per model under <see cref="Grid"/> (cell n is model n), the balance with its
/// climb, the bought model's panel and the not-enough-coins notice. Ownership is the presence of the key
/// n + "bool"; the worn model is "LastUsing".
/// </summary>
public sealed class ShopGrid : Component
{
    public const int ModelPrice = 500;

    public const string LastUsingKey = "LastUsing";

    public const string OwnedKeySuffix = "bool";

    public const string ModelPathPrefix = "Model/";

    public const string PicturePathPrefix = "UI/";

    private const float HintSeconds = 2f;

    /// <summary>Parent of the cells; its children, in order, are models 1, 2, 3 …</summary>
    public Transform? Grid;

    public Button? CloseBtn;

    /// <summary>The balance display; its child "Text" shows the balance.</summary>
    public SceneObject? CoinsText;

    /// <summary>The panel that shows a model just bought.</summary>
    public SceneObject? ModelHint;

    /// <summary>Shows the picture of the model just bought.</summary>
    public Image? Model;

    public SceneObject? NoCoinsHint;

    /// <summary>Model number in decimal → its cell.</summary>
    public Dictionary<string, Transform> ShopBtnDic = [];

    /// <summary>Model number in decimal → owned.</summary>
    public Dictionary<string, bool> ShopType = [];

    private BalanceCountUp? _balance;

    /// <summary>The balance label's climb, once the shop has started.</summary>
    public BalanceCountUp? Balance => _balance;

    public int MyMoneytxt => _balance?.MyMoneytxt ?? 0;

    public int NextMoney => _balance?.NextMoney ?? 0;

    public bool isroll => _balance?.isroll ?? false;

    public float tiems => _balance?.tiems ?? 0f;

    public void CloseShopUi()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        World.Destroy(SceneObject);
    }

    public void BuyModel(int ID)
    {
        var n = Text(ID);
        ShopType[n] = true;
        World.Store.SetString(n + OwnedKeySuffix, "true");
        CHangeMode(ID);
    }

    public void ShowModelUI(int ID)
    {
        if (Model is not null)
        {
            Model.Picture = PicturePathPrefix + Text(ID);
        }

        ModelHint?.SetActive(true);
        StartRoutine(CloseModelUI());
    }

    public void ShowNoCoins()
    {
        NoCoinsHint?.SetActive(true);
        StartRoutine(CloseNoCoins());
    }

    /// <summary>Puts model <paramref name="ID"/> on the player, stores it as worn and refreshes the cells.</summary>
    public void CHangeMode(int ID)
    {
        var n = Text(ID);
        var players = GameManager._gameManager?.Players;
        var template = World.Templates.Contains(ModelPathPrefix + n) ? World.Templates.Load(ModelPathPrefix + n) : null;
        if (players is null || players.SceneObject.IsDestroyed)
        {
            World.Log.Error("shop: there is no player to wear model " + n);
        }
        else if (template is null)
        {
            // A model the build does not have keeps the one in place rather than leave the player without one.
            World.Log.Error($"shop: object template \"{ModelPathPrefix}{n}\" not found; the player keeps its model");
        }
        else
        {
            if (players.ChildCount > 1)
            {
                World.Destroy(players.GetChild(1).SceneObject);
            }

            var model = World.Instantiate(template);
            if (model is not null)
            {
                model.Transform.SetParent(players, worldPositionStays: true);
                model.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
                model.Transform.LocalRotation = Quaternion.Identity;
            }

            if (players.SceneObject.GetComponent<PlayerMover>() is { } mover)
            {
                mover.StartRoutine(mover.ChangeModeAniFun());
            }
        }

        World.Store.SetString(LastUsingKey, n);
        TraverseGrid(ID);
    }

    /// <summary>Shows on every cell whether its model is worn, owned or for sale.</summary>
    public void TraverseGrid(int ID)
    {
        for (var i = 1; i <= ShopBtnDic.Count; i++)
        {
            var n = Text(i);
            if (!ShopBtnDic.TryGetValue(n, out var cell))
            {
                continue;
            }

            var worn = i == ID;
            var owned = ShopType.TryGetValue(n, out var o) && o;
            Show(cell, "Frame", worn);
            Show(cell, "Using", worn);
            Show(cell, "BugBtn", !worn && !owned);
            Show(cell, "UsingBtn", !worn && owned);
        }
    }

    /// <summary>Reads ownership from the store: only the key's presence counts, never its value.</summary>
    public void ChangeBool()
    {
        var store = World.Store;
        for (var n = 1; n <= ShopType.Count; n++)
        {
            var key = Text(n);
            ShopType[key] = store.HasKey(key + OwnedKeySuffix);
        }
    }

    /// <summary>Wears the stored model, or model 1 (owned from then on) on a first run.</summary>
    public void ChangeLastUsing()
    {
        var store = World.Store;
        if (store.HasKey(LastUsingKey))
        {
            var text = store.GetString(LastUsingKey);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                CHangeMode(id);
                return;
            }

            // A damaged value would stop the shop from opening; the first model is always there to wear.
            World.Log.Error($"shop: the worn model \"{text}\" is not a number; model 1 is worn");
        }

        ShopType["1"] = true;
        store.SetString("1" + OwnedKeySuffix, "true");
        CHangeMode(1);
    }

    public void ChangeCoisTxt() => _balance?.ChangeCoisTxt();

    public IEnumerator<Wait> CloseModelUI()
    {
        yield return Wait.Seconds(HintSeconds);
        ModelHint?.SetActive(false);
    }

    public IEnumerator<Wait> CloseNoCoins()
    {
        yield return Wait.Seconds(HintSeconds);
        NoCoinsHint?.SetActive(false);
    }

    protected override void OnStart()
    {
        ShopBtnDic = [];
        ShopType = [];
        if (FindChild(CoinsText?.Transform, "Text")?.SceneObject.GetComponent<Label>() is { } label)
        {
            _balance = new BalanceCountUp(label);
            _balance.Show();
        }

        if (Grid is not null)
        {
            for (var i = 0; i < Grid.ChildCount; i++)
            {
                var cell = Grid.GetChild(i);
                var n = i + 1;
                var key = Text(n);
                cell.SceneObject.Name = key;
                var models = new Models(n, this, ModelPrice);
                Wire(FindChild(cell, "BugBtn"), models.ChangeModels);
                Wire(FindChild(cell, "UsingBtn"), models.UsingModels);
                if (FindChild(FindChild(cell, "BugBtn"), "Text")?.SceneObject.GetComponent<Label>() is { } price)
                {
                    price.Text = "500";
                }

                ShopBtnDic[key] = cell;
                ShopType[key] = false;
            }
        }

        if (CloseBtn is not null)
        {
            CloseBtn.OnClick.RemoveAllListeners();
            CloseBtn.OnClick.AddListener(CloseShopUi);
        }

        ChangeBool();
        ChangeLastUsing();
        MyGenScr.MoneyAction += ChangeCoisTxt;
    }

    protected override void OnFrame() => _balance?.Step(World.DeltaTime);

    protected override void OnDestroy() => MyGenScr.MoneyAction -= ChangeCoisTxt;

    private static void Wire(Transform? button, Action handler)
    {
        if (button?.SceneObject.GetComponent<Button>() is { } b)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(handler);
        }
    }

    private static void Show(Transform cell, string child, bool shown) => FindChild(cell, child)?.SceneObject.SetActive(shown);

    private static Transform? FindChild(Transform? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
