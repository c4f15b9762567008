using System.Numerics;

namespace Zolvane.Engine.Tweening;

/// <summary>
/// A tween of one property: a transform's position, scale or rotation, a rect's anchored position, a colour or
/// an alpha, or a value behind a getter and a setter. Values are held as four floats (x, y, z, w / r, g, b, a);
/// the value at eased fraction e is start + (end - start) * e.
/// </summary>
public sealed class PropertyTween : Tween
{
    internal const int AllAxes = 0b111;

    internal TweenProperty m_Property;
    internal int m_Axes = AllAxes; // position tweens of one axis leave the others to whoever else moves them
    internal RotateMode m_RotateMode;
    internal Vector4 m_To;
    internal Vector4 m_From;
    internal Vector4 m_Change;
    internal Transform? m_Transform;
    internal IHasColor? m_Tint;
    internal IHasAlpha? m_Alpha;
    internal Delegate? m_Getter;
    internal Delegate? m_Setter;
    internal EngineObject? m_Animated; // the engine object written to, when it is one

    internal PropertyTween(TweenManager manager) : base(manager) { }

    private protected override Func<float, float> DefaultEase => Eases.Default;

    /// <summary>The value at the start (read when the delay ended); x, y, z, w or r, g, b, a.</summary>
    public Vector4 StartValue => m_From;

    /// <summary>The value at the end, after SetRelative and the rotate mode were applied.</summary>
    public Vector4 EndValue => m_Started ? m_From + m_Change : m_To;

    internal override bool TargetGone => base.TargetGone || m_Animated is { IsDestroyed: true };

    private protected override void Startup()
    {
        var from = Read();
        var end = m_Relative ? from + m_To : m_To;
        var change = end - from;
        if (m_Axes != AllAxes)
        {
            if ((m_Axes & 1) == 0) change.X = 0;
            if ((m_Axes & 2) == 0) change.Y = 0;
            if ((m_Axes & 4) == 0) change.Z = 0;
        }
        if (m_RotateMode == RotateMode.Fast && m_Property is TweenProperty.Rotation or TweenProperty.LocalRotation)
            change = new Vector4(Mathf.WrapAngle(change.X), Mathf.WrapAngle(change.Y), Mathf.WrapAngle(change.Z), 0);
        m_From = from;
        m_Change = change;
    }

    private protected override void ApplyTime(int loop, float local) =>
        Write(m_From + m_Change * EasedFraction(loop, local));

    private Vector4 Read() => m_Property switch
    {
        TweenProperty.Position => new Vector4(m_Transform!.position, 0),
        TweenProperty.LocalPosition => new Vector4(m_Transform!.localPosition, 0),
        TweenProperty.LocalScale => new Vector4(m_Transform!.localScale, 0),
        TweenProperty.Rotation => new Vector4(m_Transform!.eulerAngles, 0),
        TweenProperty.LocalRotation => new Vector4(m_Transform!.localEulerAngles, 0),
        TweenProperty.AnchorPos => new Vector4(((RectTransform)m_Transform!).anchoredPosition, 0, 0),
        TweenProperty.Fade => new Vector4(m_Tint!.color.a, 0, 0, 0),
        TweenProperty.Alpha => new Vector4(m_Alpha!.alpha, 0, 0, 0),
        TweenProperty.Color => ToVector(m_Tint!.color),
        TweenProperty.Float => new Vector4(((Func<float>)m_Getter!)(), 0, 0, 0),
        TweenProperty.Vector2 => new Vector4(((Func<Vector2>)m_Getter!)(), 0, 0),
        TweenProperty.Vector3 => new Vector4(((Func<Vector3>)m_Getter!)(), 0),
        _ => Vector4.Zero,
    };

    private void Write(Vector4 v)
    {
        switch (m_Property)
        {
            case TweenProperty.Position: m_Transform!.position = Masked(m_Transform.position, v); break;
            case TweenProperty.LocalPosition: m_Transform!.localPosition = Masked(m_Transform.localPosition, v); break;
            case TweenProperty.LocalScale: m_Transform!.localScale = Xyz(v); break;
            case TweenProperty.Rotation: m_Transform!.eulerAngles = Xyz(v); break;
            case TweenProperty.LocalRotation: m_Transform!.localEulerAngles = Xyz(v); break;
            case TweenProperty.AnchorPos: ((RectTransform)m_Transform!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.Fade: m_Tint!.color = m_Tint.color.WithAlpha(v.X); break;
            case TweenProperty.Alpha: m_Alpha!.alpha = v.X; break;
            case TweenProperty.Color: m_Tint!.color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.Float: ((Action<float>)m_Setter!)(v.X); break;
            case TweenProperty.Vector2: ((Action<Vector2>)m_Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Vector3: ((Action<Vector3>)m_Setter!)(Xyz(v)); break;
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 v)
    {
        if (m_Axes == AllAxes) return Xyz(v);
        if ((m_Axes & 1) != 0) current.X = v.X;
        if ((m_Axes & 2) != 0) current.Y = v.Y;
        if ((m_Axes & 4) != 0) current.Z = v.Z;
        return current;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    internal override void Clear()
    {
        base.Clear();
        m_Property = default;
        m_Axes = AllAxes;
        m_RotateMode = RotateMode.Fast;
        m_To = m_From = m_Change = Vector4.Zero;
        m_Transform = null;
        m_Tint = null;
        m_Alpha = null;
        m_Getter = null;
        m_Setter = null;
        m_Animated = null;
    }
}
