namespace Zolvane.Engine;

/// <summary>Where live particles are kept: in the system's own space (they move with it) or in the world.</summary>
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>What happens once a system has stopped and its last particle is gone.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>Emission shapes in the XY plane.</summary>
public enum ParticleSystemShapeType { Point, Circle, Cone }
