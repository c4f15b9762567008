/*
 * Uses reflection over the main screen and four of its dialogs to compare each object held in a
 * public m_ field with the field's name, so m_TF_MainPanel must hold an object named TF_MainPanel.
 * Mismatches are collected and reported together.
 */
using System.Reflection;
using Zolvane.Engine;
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class SceneNamesTests
{
    /// <summary>Objects whose names the board gives them.</summary>
    private static readonly HashSet<string> OwnNames = new(StringComparer.Ordinal) { "m_TF_GamePanel" };

    [Fact]
    public void EveryObjectAFieldHoldsIsNamedAfterTheFieldWithoutItsPrefix()
    {
        using var fx = new MainScreenHost();
        var checkedFields = 0;
        var wrong = new List<string>();
        foreach (Component holder in new Component[] { fx.Main, UIFirstLogin.Instance!, UIMenu.Instance!, UISetting.Instance!, UIShop.Instance! })
        {
            foreach (var field in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.Name.StartsWith("m_", StringComparison.Ordinal) || OwnNames.Contains(field.Name)) continue;
                // Fields of other types, such as numbers and strings, give null and are skipped,
                // as are references not set.
                var go = field.GetValue(holder) switch
                {
                    GameObject g => g,
                    Component c => c.gameObject,
                    _ => null,
                };
                if (go == null) continue;
                checkedFields++;
                if (go.name != field.Name[2..]) wrong.Add($"{holder.GetType().Name}.{field.Name} holds '{go.name}'");
            }
        }
        Assert.Empty(wrong);
        // Without this floor the test would pass on an empty list if the filters above skipped
        // everything.
        Assert.True(checkedFields > 40, $"only {checkedFields} fields checked");
    }
}
