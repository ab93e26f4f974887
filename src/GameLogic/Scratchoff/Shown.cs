using System.Globalization;
using Tarnwick.Engine;

/// <summary>Small view helpers of the scratch-card panels: a part that is missing is left alone.</summary>
static class Shown
{
    public static void SetActive(Component? part, bool active)
    {
        if (EngineObject.IsAliveObject(part)) part!.SceneObject.SetActive(active);
    }

    public static void SetActive(SceneObject? part, bool active)
    {
        if (EngineObject.IsAliveObject(part)) part!.SetActive(active);
    }

    /// <summary>A number in the general format ("{0}"): 1.5 as 1.5, 100 as 100.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
