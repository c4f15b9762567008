using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

/// <summary>Shows a device advertising identifier, handed to it as text, in the input field on its own object.</summary>
public sealed class GetIDFA : Behaviour
{
    public void Get(string idfa)
    {
        var field = GetComponent<InputField>();
        if (field == null)
        {
            EngineRuntime.Require().Log.Warning($"GetIDFA on '{name}' has no input field");
            return;
        }
        field.text = idfa ?? "";
    }
}
