using System.Collections;
using Zolvane.Engine;
using Zolvane.Meta;

namespace Zolvane.Scenes;

/// <summary>Opens a level through the level map's level-number input once the scene has started.</summary>
public sealed class LevelOpener : Behaviour
{
    public int level = 1;

    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        yield return null;
        UIChooseLevel.Instance?.OpenLevel(level);
    }
}
