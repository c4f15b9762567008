namespace Zolvane.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A UI text. (Placeholder surface; the shaping text engine replaces the mesh.)</summary>
public class Text : Graphic
{
    private string m_Text = "";

    public string text
    {
        get => m_Text;
        set { value ??= ""; if (m_Text != value) { m_Text = value; SetVerticesDirty(); } }
    }

    /// <summary>Font family name in the font library ("Noto Sans" when empty).</summary>
    public string font = "";
    public int fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>Width the text would take on one line with no wrapping.</summary>
    public virtual float preferredWidth => m_Text.Length * fontSize * 0.5f;

    public virtual float preferredHeight => fontSize * lineSpacing;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
