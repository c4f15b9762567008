namespace Zolvane.Engine;

/// <summary>The ear of the scene. Its static volume is the master volume of the current runtime.</summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => AudioSystem.Current.volume;
        set => AudioSystem.Current.volume = value;
    }
}
