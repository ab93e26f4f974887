using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>
/// A slot-machine panel, built as far as its reels: equal items in several vertical reels that spin with
/// wrap-around, each reel longer than the one before. Items carry no prize yet, so the stop position does
/// not follow a prize and the completion callback is kept but not called.
/// </summary>
public class CardDialogPanel : Component
{
    const float SecondsPerReel = 2.5f;
    const int BandsPerSpin = 5;

    public SceneObject? slot_Item;
    public Transform? slotLayout;
    public Sprite?[] itemImgs = [];
    public int itemCount = 8;
    public float itemPadding = 100f;
    public float itemSize = 1f;
    public int frontItemCount = 2;
    public Transform[] slotWheels = [];
    public int[][] slotWheelsIds = [];
    public int[] slotsStopIdx = [];
    /// <summary>x: the top edge, y: the bottom edge of the wrap-around band.</summary>
    public Vector2 slotEdge;
    public bool isInited;
    public bool isUnusable;
    public int[] rewardDatas = [];
    public List<int> slotsPrizeList = new();

    protected override void Start()
    {
        if (IsAliveObject(slot_Item)) slot_Item!.SetActive(false);
        if (!IsAliveObject(slotLayout)) return;
        slotWheels = new Transform[slotLayout!.ChildCount];
        for (int i = 0; i < slotWheels.Length; i++) slotWheels[i] = slotLayout.GetChild(i);
    }

    /// <summary>Builds one item per prize number in every reel, stacked upwards from the bottom edge.</summary>
    public void CreateItems(int[]? slotsData)
    {
        isInited = false;
        slotsPrizeList = new List<int>(slotsData ?? []);
        int n = slotsPrizeList.Count;
        float p = itemPadding, bottom = -p * frontItemCount;
        slotEdge = new Vector2(p * n + bottom, bottom);
        slotWheelsIds = new int[slotWheels.Length][];
        for (int i = 0; i < slotWheels.Length; i++) slotWheelsIds[i] = new int[n];
        slotsStopIdx = new int[slotWheels.Length];

        for (int i = 0; i < slotWheels.Length; i++)
        {
            var ids = slotWheelsIds[i];
            if (n >= 2)
                for (int k = 0; k < n / 2; k++)
                {
                    int c = RandomSource.Range(0, n / 2 + 1);
                    (ids[c], ids[n - 1 - c]) = (ids[n - 1 - c], ids[c]);
                }
        }

        if (IsAliveObject(slot_Item))
            foreach (var reel in slotWheels)
            {
                if (!IsAliveObject(reel)) continue;
                for (int j = 0; j < n; j++)
                {
                    var item = SceneObject.Instantiate(slot_Item!, reel);
                    var t = item.Transform;
                    t.LocalPosition = t.LocalPosition with { Y = bottom + p * j };
                    t.LocalScale = new Vector3(itemSize);
                    item.GetComponentInChildren<Image>(includeInactive: true)?.SetNativeSize();
                    item.SetActive(true);
                }
            }
        isInited = true;
    }

    /// <summary>Picks a target prize per reel (even reels from the first half of the list, odd ones from the second) and the first item carrying it.</summary>
    public bool CalculateSlotStopIndex(int prize, ref int[] resultStopIdx)
    {
        int reels = slotWheels.Length, n = slotsPrizeList.Count;
        resultStopIdx = new int[reels];
        if (n == 0) return false;
        for (int i = 0; i < reels; i++)
        {
            int index = i % 2 == 0 ? RandomSource.Range(0, n / 2) : RandomSource.Range(n / 2, n);
            int target = slotsPrizeList[index];
            var ids = i < slotWheelsIds.Length ? slotWheelsIds[i] : [];
            int found = Array.IndexOf(ids, target);
            resultStopIdx[i] = found < 0 ? 0 : found;
        }
        return false;
    }

    /// <summary>Spins every reel: five whole bands plus the way to its stop item, reel i taking 2.5 x (i + 1) seconds.</summary>
    public void RollSlots(Action<bool, int>? onSpinCompleted)
    {
        CalculateSlotStopIndex(0, ref slotsStopIdx);
        int running = slotWheels.Length;
        float top = slotEdge.X, bottom = slotEdge.Y;
        for (int i = 0; i < slotWheels.Length; i++)
        {
            var reel = slotWheels[i];
            if (!IsAliveObject(reel) || slotsStopIdx[i] >= reel.ChildCount) { running--; continue; }
            float target = reel.GetChild(slotsStopIdx[i]).LocalPosition.Y;
            if (target < 0) target = top + MathF.Abs(target - bottom);
            float last = 0;
            Tweens.Value(0, (top - bottom) * BandsPerSpin + target, SecondsPerReel * (i + 1), d =>
                {
                    float delta = d - last;
                    last = d;
                    Scroll(reel, delta, top, bottom);
                })
                .SetEase(Ease.InOutQuart)
                .SetLink(reel.SceneObject)
                .OnComplete(() => running--);
        }
    }

    /// <summary>Moves every item of a reel down; one that falls below the bottom edge comes back in at the top.</summary>
    internal static void Scroll(Transform reel, float delta, float top, float bottom)
    {
        for (int k = 0; k < reel.ChildCount; k++)
        {
            var t = reel.GetChild(k);
            float y = t.LocalPosition.Y - delta;
            if (y < bottom) y = top - (bottom - y);
            t.LocalPosition = t.LocalPosition with { Y = y };
        }
    }
}
