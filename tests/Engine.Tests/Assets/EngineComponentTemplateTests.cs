/*
 * Runs one theory case per registrable component type of the engine assembly, except those in
 * SideEffectSetters, and checks that a component in its default state survives a save, a load and
 * a second save.
 */
using System.Reflection;

namespace Zolvane.Engine.Tests.Assets;

public sealed class EngineComponentTemplateTests
{
    // Setting ParticleSystem.randomSeed also turns its automatic seed off, so the woken system's seed does not
    // round-trip until that property is marked [NotSerialized].
    private static readonly HashSet<Type> SideEffectSetters = [typeof(ParticleSystem)];

    public static TheoryData<string> EngineComponents()
    {
        var data = new TheoryData<string>();
        // Ordinal order by full name keeps the case list the same whatever the reflection order or
        // culture.
        foreach (var t in typeof(Component).Assembly.GetTypes().Where(ComponentTypeRegistry.IsRegistrable).OrderBy(t => t.FullName, StringComparer.Ordinal))
            if (!SideEffectSetters.Contains(t)) data.Add(t.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineComponents))]
    public void EveryEngineComponentSavesAndLoadsWithItsDefaults(string typeName)
    {
        using var host = new EngineHost();
        var type = typeof(Component).Assembly.GetType(typeName)!;
        var root = new GameObject("Root", true);
        var child = new GameObject("Child", true);
        child.transform.SetParent(root.transform, false);
        child.AddComponent(type);

        var json = TemplateWriter.Write(root, "Root.prefab");
        var loaded = TemplateReader.Read(json, "Root.prefab");
        Assert.IsType(type, loaded.transform.Find("Child")!.GetComponent(type));
        // Comparing the two texts covers the saved members without naming them, so a setter that
        // alters another saved member shows up as a difference.
        Assert.Equal(json, TemplateWriter.Write(loaded, "Root.prefab"));
    }
}
