using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;

namespace Zolvane.Scenes;

/// <summary>
/// The island template of one island level, as packaged under "Prefab/Island/小岛" + level: the island's picture
/// stretched over the view and the four building buttons standing on its plots (their pictures are set when the
/// island is drawn). Only engine components, so the packaged file reads without the game's types.
/// </summary>
public static class IslandTemplate
{
    public const int Levels = 12;
    public const string BackgroundPath = "Sprite/Island/BG/island_bg_";

    /// <summary>Where each plot's building stands (the bottom of its picture), from the view's centre, by plot.</summary>
    public static readonly Vector2[] PlotPositions = [new(-210, -60), new(220, -40), new(-210, -460), new(220, -450)];

    /// <summary>The picture's ground line: buildings stand on it.</summary>
    public static readonly Vector2 BuildingPivot = new(0.5f, 0.05f);

    public static readonly Vector2 BuildingSize = new(360, 360);

    public static string NameOf(int level) => "小岛" + level.ToString(CultureInfo.InvariantCulture);

    public static string BackgroundOf(int level) => BackgroundPath + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The template of <paramref name="level"/>, as a root object with no parent.</summary>
    public static GameObject Build(int level)
    {
        var go = new GameObject(NameOf(level), true);
        var root = go.rectTransform!.Fill();
        var bg = go.AddComponent<Image>();
        bg.sprite = Resources.Load<Sprite>(BackgroundOf(level));
        bg.color = bg.sprite == null ? new Color(0.35f, 0.7f, 0.85f, 1f) : Color.white;
        bg.raycastTarget = false;
        for (int i = 0; i < IslandPlot.ButtonNames.Length; i++)
        {
            var node = new GameObject(IslandPlot.ButtonNames[i], true);
            node.transform.SetParent(root, false);
            var rt = node.rectTransform!.Place(new Vector2(0.5f, 0.5f), PlotPositions[i], BuildingSize);
            rt.pivot = BuildingPivot;
            rt.anchoredPosition = PlotPositions[i];
            var image = node.AddComponent<Image>();
            image.sprite = Resources.Load<Sprite>(ServerLink.Solution.ImagePathOf(level, 1, IslandPlot.Names[i]));
            var button = node.AddComponent<Button>();
            button.targetGraphic = image;
            node.SetActive(false);
        }
        return go;
    }
}
