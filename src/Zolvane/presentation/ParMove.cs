using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>While its particle system plays, draws every live particle straight towards <see cref="targetPos"/> at <see cref="speed"/> units a second.</summary>
public sealed class ParMove : Behaviour
{
    /// <summary>The world point the particles drift to.</summary>
    public Vector3 targetPos;

    public float speed;

    [NonCloned] public ParticleSystem? par;
    [NonCloned] public Particle[] arrPar = [];
    [NonCloned] public int arrCount;

    protected override void Awake()
    {
        speed = 5f;
        par = GetComponent<ParticleSystem>();
        if (par != null) arrPar = new Particle[par.main.maxParticles];
    }

    protected override void Update()
    {
        if (!IsAlive(par) || !par.isPlaying) return;
        if (arrPar.Length < par.main.maxParticles) arrPar = new Particle[par.main.maxParticles];
        arrCount = par.GetParticles(arrPar);
        // Particles kept in the system's own space step towards the target seen from there.
        var target = par.main.simulationSpace == ParticleSystemSimulationSpace.Local
            ? par.transform.InverseTransformPoint(targetPos)
            : targetPos;
        float step = speed * Time.deltaTime;
        for (int i = 0; i < arrCount; i++) arrPar[i].position = MoveTowards(arrPar[i].position, target, step);
        par.SetParticles(arrPar, arrCount);
    }

    /// <summary>Plays the system with its children when it is stopped.</summary>
    public void Play()
    {
        if (IsAlive(par) && par.isStopped) par.Play(true);
    }

    /// <summary>Sets the target to the world point <paramref name="pos"/>, then <see cref="Play()"/>.</summary>
    public void Play(Vector3 pos)
    {
        targetPos = pos;
        Play();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
