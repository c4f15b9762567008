using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.SlotsSocial;

/// <summary>
/// One reel: three strips of three symbols that scroll down without end while a spin plays and, after a stop
/// request, land at the next wrap with the spin's result in the middle row, an eased overshoot and a snap back.
/// A reel's index is its place among the reel parent's children. The frame motion allocates nothing.
/// </summary>
public sealed class SlotRotate : Behaviour
{
    /// <summary>Layout units a reel moves for one world unit of the frame motion (the canvas scale).</summary>
    public const float LayoutPerWorld = 8f;

    /// <summary>The strip pitch of the landing.</summary>
    public const float StripPitch = 780f;

    public Transform[] m_TFArray = new Transform[3];
    public float speed = 3000f;
    public float targetSpeed = 5000f;
    public float declineSpeed = 500f;
    public bool m_IsOn;
    public bool m_isInstantiate;
    public float time;
    public float m_OriginPositionY;
    public bool m_StartStop;
    public Transform? m_CurrentTF;
    public Ease easeType = Ease.OutCubic;
    public Image?[,] m_ImageArray = new Image?[3, 3];

    private Vector3 originVec;
    private Vector3 speedVec = new(0, 1, 0);
    private bool m_Woken;

    /// <summary>The landing tweens of this reel have not finished yet.</summary>
    public bool IsLanding { get; private set; }

    protected override void Awake() => Wake();

    /// <summary>Takes the strips and their images; safe to call again.</summary>
    public void Wake()
    {
        if (m_Woken || transform.childCount < 3) return;
        m_Woken = true;
        speed = 3000f;
        declineSpeed = 1000f;
        for (int s = 0; s < 3; s++)
        {
            m_TFArray[s] = transform.GetChild(s);
            for (int r = 0; r < 3 && r < m_TFArray[s].childCount; r++)
                m_ImageArray[s, r] = m_TFArray[s].GetChild(r).GetComponent<Image>();
        }
        var low = m_TFArray[2].localPosition;
        m_OriginPositionY = low.Y;
        originVec = new Vector3(low.X, -2f * m_OriginPositionY, 0);
        speedVec = new Vector3(0, 1, 0);
    }

    /// <summary>Starts the reel for a spin; the target speed is taken on the next frame.</summary>
    public void StartAnim()
    {
        Wake();
        m_StartStop = false;
        m_IsOn = true;
        speed = 0;
        speedVec = new Vector3(0, 1, 0);
        m_isInstantiate = false;
    }

    /// <summary>Asks for the stop: 0 lands linearly, any other type out-cubic. The landing starts at the next wrap.</summary>
    public void StopAnim(int type)
    {
        m_StartStop = true;
        easeType = type == 0 ? Ease.Linear : Ease.OutCubic;
    }

    protected override void Update() => Turn(Time.deltaTime);

    /// <summary>One frame of the motion.</summary>
    public void Turn(float frameTime)
    {
        if (!m_IsOn || !m_Woken) return;
        if (!m_isInstantiate)
        {
            var fruits = UIGame_LHJ.Instance?.m_Fruits2;
            if (fruits != null && fruits.Length > 0)
                foreach (var image in m_ImageArray)
                    if (image != null) image.sprite = fruits[GameRandom.Range(0, fruits.Length)];
            speed = targetSpeed;
            m_isInstantiate = true;
        }
        float step = frameTime * (speed / 100f * 7f) * LayoutPerWorld;
        var declineVec = speedVec * step;
        bool land = false;
        for (int i = 0; i < 3; i++)
        {
            var strip = m_TFArray[i];
            strip.localPosition -= declineVec;
            if (strip.localPosition.Y < m_OriginPositionY)
            {
                strip.SetAsFirstSibling();
                strip.localPosition = originVec;
                if (m_StartStop) land = true;
            }
        }
        if (land) Land();
    }

    private void Land()
    {
        m_IsOn = false;
        m_StartStop = false;
        var current = transform.GetChild(1);
        m_CurrentTF = current;
        int k = transform.GetSiblingIndex();
        var screen = UIGame_LHJ.Instance;
        if (screen != null)
        {
            SetRow(current, 0, Pick(screen.m_SpriteTop, k));
            SetRow(current, 1, screen.m_CurrentAward.m_FinalSprite.Length > k ? screen.m_CurrentAward.m_FinalSprite[k] : null);
            SetRow(current, 2, Pick(screen.m_SpriteBottom, k));
        }
        time = current.localPosition.Y / 3000f;
        bool linear = easeType == Ease.Linear;
        float duration = linear ? time : 5f * time;
        IsLanding = true;
        current.DOLocalMoveY(linear ? -80f : -40f, duration).SetEase(easeType).OnComplete(() =>
        {
            current.DOLocalMoveY(0f, 0.05f).OnComplete(() => IsLanding = false);
            var music = MusicManager.Instance;
            if (k == 2) music.ASyinxiao?.Stop();
            music.Play_Stop_LHJ();
        });
        var above = transform.GetChild(0);
        var below = transform.GetChild(2);
        var at = current.localPosition;
        above.localPosition = new Vector3(at.X, at.Y + StripPitch, 0);
        below.localPosition = new Vector3(at.X, at.Y - StripPitch, 0);
        below.DOLocalMoveY(m_OriginPositionY, duration).SetEase(easeType);
        above.DOLocalMoveY(-m_OriginPositionY, duration).SetEase(easeType);
    }

    private static Sprite? Pick(List<Sprite?> list, int k) => list.Count == 0 ? null : list[k < list.Count ? k : 0];

    private static void SetRow(Transform strip, int row, Sprite? sprite)
    {
        if (row >= strip.childCount) return;
        var image = strip.GetChild(row).GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }

    /// <summary>Puts pictures of the slot screen's first fruit set on the rows of one strip.</summary>
    public void FillStrip(int strip)
    {
        var fruits = UIGame_LHJ.Instance?.m_Fruits1;
        if (fruits == null || fruits.Length == 0 || strip < 0 || strip > 2) return;
        for (int r = 0; r < 3; r++)
            if (m_ImageArray[strip, r] is { } image) image.sprite = fruits[GameRandom.Range(0, Math.Min(5, fruits.Length))];
    }
}
