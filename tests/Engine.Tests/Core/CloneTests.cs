/*
 * Checks what EngineObject.Instantiate copies, remaps, shares or resets when it clones an object
 * tree. Row is the specimen: it has one field for each kind of value, and its Awake records how
 * many Parts were present, which shows whether the fields were filled before Awake ran. The first
 * test clones an inactive template and then activates the copy; the second clones from a component
 * of an active object.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Core;

public class CloneTests
{
    public sealed class Row : Behaviour
    {
        public GameObject? Label;
        public Row? Self;
        public List<Transform> Parts = new();
        public Transform? Outside;
        public int Score;
        public int[] Values = Array.Empty<int>();
        [NonCloned] public List<string> Listeners = new();
        /// <summary>
        /// Stays at -1 until Awake runs, so 0 means that Awake ran and saw an empty list.
        /// </summary>
        public int AwakeSawParts = -1;
        protected override void Awake() => AwakeSawParts = Parts.Count;
    }

    [Fact]
    public void CloneRemapsInsideReferencesAndKeepsOutsideOnes()
    {
        using var host = new EngineHost();
        var outside = new GameObject("Outside").transform;
        var template = new GameObject("Row", true);
        // Deactivated before Row is added, so the template's own Awake never runs and its count is
        // still -1 at the end.
        template.SetActive(false);
        var label = new GameObject("Label", true);
        label.transform.SetParent(template.transform, false);
        label.transform.localPosition = new Vector3(5, 6, 0);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(template.transform, false);
        icon.SetActive(false);
        var row = template.AddComponent<Row>();
        row.Label = label;
        row.Self = row;
        row.Parts.Add(label.transform);
        row.Parts.Add(icon.transform);
        // Not part of the template's tree, so the copy must keep this very reference, whereas
        // Label, Self and Parts must point into the copy.
        row.Outside = outside;
        row.Score = 7;
        row.Values = new[] { 1, 2 };
        row.Listeners.Add("x");
        row.enabled = false;

        var parent = new GameObject("List").transform;
        var copy = EngineObject.Instantiate(template, parent);
        var copyRow = copy.GetComponent<Row>()!;

        Assert.Equal("Row(Clone)", copy.name);
        Assert.False(copy.activeSelf); // an inactive template gives an inactive copy
        Assert.Same(parent, copy.transform.parent);
        Assert.NotSame(row, copyRow);
        Assert.Same(copy.transform.Find("Label")!.gameObject, copyRow.Label);
        Assert.Same(copyRow, copyRow.Self);
        Assert.Equal(new[] { copy.transform.Find("Label"), copy.transform.Find("Icon") }, copyRow.Parts);
        // The list and the array must be new instances, or a change to the copy would reach the
        // template.
        Assert.NotSame(row.Parts, copyRow.Parts);
        Assert.Same(outside, copyRow.Outside);
        Assert.Equal(7, copyRow.Score);
        Assert.NotSame(row.Values, copyRow.Values);
        Assert.Equal(row.Values, copyRow.Values);
        // NonCloned leaves out the "x" that the template's list holds.
        Assert.Empty(copyRow.Listeners);
        Assert.False(copyRow.enabled);
        Assert.False(copy.transform.Find("Icon")!.gameObject.activeSelf);
        Assert.Equal(new Vector3(5, 6, 0), copy.transform.Find("Label")!.localPosition);
        Assert.Equal(-1, copyRow.AwakeSawParts); // not awake while inactive

        copy.SetActive(true);
        // Had Awake run before the fields were copied, this would be 0.
        Assert.Equal(2, copyRow.AwakeSawParts); // fields were in place before Awake
        Assert.Equal(-1, row.AwakeSawParts);
    }

    [Fact]
    public void CloningAComponentReturnsTheCopysComponent()
    {
        using var host = new EngineHost();
        var go = new GameObject("G");
        var row = go.AddComponent<Row>();
        var copy = EngineObject.Instantiate(row);
        Assert.NotSame(row, copy);
        Assert.Same(copy.gameObject.GetComponent<Row>(), copy);
        Assert.Equal(0, copy.AwakeSawParts); // active template: the copy wakes at once
    }
}
