/*
 * Copies a chosen entry of the preset array onto a rect's anchored position, Euler angles and
 * scale, then remembers its index. ApplyPreset resolves the rect through FindRect before it checks
 * the index, so a rejected call logs an error and leaves placement and index as they were. Setting
 * the index by itself moves nothing until ApplyCurrentPreset runs.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>Named position, rotation and scale presets for a rect, applied on request.</summary>
public class RectTransformPresets : Component
{
    [Serializable]
    public struct TransformPreset
    {
        public string name;
        public Vector2 anchorPosition;
        public Vector3 rotation;
        public Vector3 scale;
    }

    public TransformPreset[]? presets;
    /// <summary>
    /// The initial -1 fails the range check, so ApplyCurrentPreset only logs an error until a valid
    /// index is set.
    /// </summary>
    public int currentPresetIndex = -1;
    public RectTransform? rectTransform;

    public int CurrentPresetIndex { get => currentPresetIndex; set => currentPresetIndex = value; }

    public TransformPreset[]? Presets { get => presets; set => presets = value; }

    protected override void Awake() => FindRect();

    /// <summary>
    /// A live assigned rect wins over the object's own; ApplyPreset calls this again, so a
    /// destroyed target is replaced.
    /// </summary>
    bool FindRect()
    {
        if (rectTransform is { IsAlive: true }) return true;
        rectTransform = Transform as RectTransform;
        if (rectTransform != null) return true;
        Log.Error("RectTransformPresets requires a RectTransform component!");
        return false;
    }

    public void ApplyPreset(int presetIndex)
    {
        if (!FindRect()) return;
        if (presetIndex < 0 || presetIndex >= GetPresetCount())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid preset index: {0}", presetIndex));
            return;
        }
        var p = presets![presetIndex];
        rectTransform!.AnchoredPosition = p.anchorPosition;
        rectTransform.LocalEulerAngles = p.rotation;
        rectTransform.LocalScale = p.scale;
        currentPresetIndex = presetIndex;
        Log.Info("Applied preset: " + p.name);
    }

    public void ApplyCurrentPreset() => ApplyPreset(currentPresetIndex);

    public int GetPresetCount() => presets?.Length ?? 0;

    public string GetPresetName(int presetIndex) =>
        presetIndex >= 0 && presetIndex < GetPresetCount() ? presets![presetIndex].name ?? "" : "";
}
