/*
 * Assembles the gallery in one pass: Build clears the art cache, makes the world camera and
 * background, then the canvas, the event system and a fixed-size page, and hands that page to the
 * section builders. Each builder gets its top position, and some a height, in page pixels, so
 * moving or resizing one section means checking the numbers of those below it. The last row ends
 * at 1610 + 270 = 1880, inside the 1920 page.
 */
using System.Numerics;
using Zolvane.Desktop.Demo;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using static Zolvane.Desktop.Gallery.GalleryKit;

namespace Zolvane.Desktop.Gallery;

/// <summary>
/// Every widget on one screen, for reviewing them: a world camera with a background, a stage of sprites and
/// particles, and over it a scaled screen-space canvas with the widgets laid out on a 1080 × 1920 page.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "gallery";

    private const float PageHeight = 1920f;

    public static void Build(Scene scene)
    {
        // Must come before anything calls Art, which caches by path and would otherwise hand back
        // sprites from an earlier build.
        ResetArt();
        BuildWorld();

        var root = new GameObject("Canvas", true);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Zero matches the width alone, so the canvas is 1080 units wide at any window shape and
        // only its height varies. GalleryPageFit makes up for that: a canvas 1440 high gives a
        // page scale of 1440 / 1920 = 0.75.
        scaler.matchWidthOrHeight = 0f;

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        var sound = events.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        var click = Resources.Load<AudioClip>("Sounds/Menu_Click");

        // A fixed page hung from the top centre; it shrinks on short screens.
        var page = NewRect(root.transform, "Page");
        page.anchorMin = page.anchorMax = new Vector2(0.5f, 1f);
        page.pivot = new Vector2(0.5f, 1f);
        page.sizeDelta = new Vector2(1080, PageHeight);
        page.anchoredPosition = Vector2.Zero;
        page.gameObject.AddComponent<GalleryPageFit>().pageHeight = PageHeight;

        BuildTitle(page);
        // Without the clip the callback is null and the buttons are built without a click sound.
        GalleryControls.BuildButtons(page, 170, click == null ? null : () => sound.PlayOneShot(click));
        GalleryControls.BuildToggles(page, 440);
        GalleryControls.BuildChoices(page, 440);
        GalleryControls.BuildFills(page, 760);
        GalleryLists.BuildScrollList(page, 1030, 560);
        GalleryLists.BuildLanguages(page, 1030, 560);
        GalleryEffects.BuildFade(page, 1610, 270);
        GalleryEffects.BuildStage(page, 1610, 270);
    }

    private static void BuildWorld()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromBytes(38, 120, 176);
        // 10.8 units against the page's 1080 pixels makes 100 page pixels to one world unit.
        cameraObject.AddComponent<CameraWidthFit>().worldWidth = 10.8f;

        var background = new GameObject("Background");
        var r = background.AddComponent<SpriteRenderer>();
        r.sprite = Art("screens/level_map_bg.png", new Color32(60, 150, 200, 255));
        r.sortingOrder = -100;
    }

    private static void BuildTitle(Transform page)
    {
        var ribbon = Rect(page, "Title", 190, 36, 700, 116);
        Picture(ribbon, Art("ui/panel_title.png", new Color32(220, 90, 60, 255), 40), Image.Type.Sliced);
        var title = Label(Fill(ribbon, "Label", 40, 8, 40, 22), "Widget Gallery", 50, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Outlined(title, Color.FromBytes(110, 40, 20), 3f);
    }
}
