/*
 * Copies a template whose component holds references in many kinds of field, and checks where each
 * one points afterwards. Build() fills the fields with parts of the template, with an object
 * outside it and with plain values. In the copy, references to parts must lead to the copy's own
 * parts, while those to the outside object stay as they are. Values that implement IInstanceCopy
 * make their own copies, with a remap function to translate what they refer to. The host is made
 * before Build() in each test, as the scene objects are created in its engine.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Core;

/// <summary>What a copy of a template takes over, shares and gets of its own, field kind by field kind.</summary>
public sealed class CopyPlanTests
{
    private interface IMark
    {
    }

    private sealed class Note(string text) : IInstanceCopy, IMark
    {
        public string Text { get; } = text;

        public SceneObject? About { get; init; }

        /// <summary>
        /// The remap function turns a part of the original into the copy's part and returns an
        /// outside object unchanged. Each copying adds one suffix, so the text tells how many times
        /// a note was copied.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) => new Note(Text + " (copy)") { About = (SceneObject?)remap(About) };
    }

    private class Keeper : Component
    {
        public Transform? hand;
        public SceneObject? outside;
        public Dictionary<string, Transform> byName = [];
        /// <summary>
        /// Finds keys by reference. The copy's dictionary must take over this comparer as well as
        /// the entries.
        /// </summary>
        public Dictionary<Keeper, int> scores = new(ReferenceEqualityComparer.Instance);
        public HashSet<SceneObject> seen = [];
        public Queue<Transform> path = new();
        public Stack<SceneObject> undo = new();
        public Keeper[] partners = [];
        public int[] numbers = [];
        public List<Note> notes = [];
        public object? anything;
        public IMark? mark;
        public Note? note;
        public List<(Transform Where, int Count)> pairs = [];
        public WiredEvent<int> changed = new();
        public int total;

        // Kept by the component itself, but still the copy's own.
        private readonly List<Transform> visited = [];

        public List<Transform> Visited => visited;

        public void Add(int n) => total += n;
    }

    /// <summary>
    /// The template's root uses this type, so a copy must cover the field declared here and those
    /// inherited from Keeper, its private list included.
    /// </summary>
    private sealed class DerivedKeeper : Keeper
    {
        public Transform? extra;
    }

    private static (SceneObject Template, Keeper Root, Keeper Child, SceneObject Outside) Build()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("keeper");
        var root = template.Add<DerivedKeeper>();
        var hand = new SceneObject("hand", template.Transform);
        var child = hand.Add<Keeper>();
        root.hand = hand.Transform;
        root.outside = outside;
        root.byName["hand"] = hand.Transform;
        root.byName["outside"] = outside.Transform;
        root.scores[child] = 3;
        root.seen.Add(hand);
        root.seen.Add(outside);
        root.path.Enqueue(template.Transform);
        root.path.Enqueue(hand.Transform);
        // A stack enumerates from the top, so this reads as hand, template. Refilling a copy in
        // that order would turn it round, which the check on undo would catch.
        root.undo.Push(template);
        root.undo.Push(hand);
        // Includes the component itself, so a reference back to the owner has to be remapped too.
        root.partners = [child, root];
        root.numbers = [1, 2, 3];
        root.notes.Add(new Note("first") { About = hand });
        root.anything = hand.Transform;
        root.mark = new Note("marked") { About = template };
        root.note = new Note("own") { About = outside };
        root.pairs.Add((hand.Transform, 2));
        // The listener gets its target as an argument and captures nothing, which lets a copy put
        // its own child in place of this one. A lambda that captured child would go on calling the
        // template's.
        root.changed.AddAuthored(child, static (k, n) => k.Add(n));
        root.Visited.Add(hand.Transform);
        root.extra = hand.Transform;
        return (template, root, child, outside);
    }

    [Fact]
    public void Copy_RemapsEveryCollectionKind_AndGivesTheCopyItsOwn()
    {
        using var host = new HeadlessHost();
        var (template, t, tChild, outside) = Build();

        var copy = SceneObject.Instantiate(template);
        // Asking for the base type finds the component, and the cast shows that the copy kept the
        // derived type.
        var root = (DerivedKeeper)copy.Get<Keeper>()!;
        var hand = copy.Transform.Find("hand")!;
        var child = hand.SceneObject.Get<Keeper>()!;

        Assert.Same(hand, root.hand);
        Assert.Same(hand, root.extra);
        Assert.Same(outside, root.outside);
        Assert.Equal(new Dictionary<string, Transform> { ["hand"] = hand, ["outside"] = outside.Transform }, root.byName);
        // Exactly one key may be the copy's child, and it must have brought its score of 3 along.
        Assert.Equal(3, Assert.Single(root.scores, kv => ReferenceEquals(kv.Key, child)).Value);
        Assert.Same(ReferenceEqualityComparer.Instance, root.scores.Comparer);
        Assert.Equal(new HashSet<SceneObject> { hand.SceneObject, outside }, root.seen);
        Assert.Equal([copy.Transform, hand], root.path);
        Assert.Equal([hand.SceneObject, copy], root.undo);
        Assert.Equal([child, root], root.partners);
        Assert.Equal([1, 2, 3], root.numbers);
        Assert.Equal([hand], root.Visited);

        // Copyable values copy themselves, wherever they are held.
        var note = Assert.Single(root.notes);
        Assert.Equal("first (copy)", note.Text);
        Assert.Same(hand.SceneObject, note.About);
        Assert.Equal("marked (copy)", ((Note)root.mark!).Text);
        Assert.Same(copy, ((Note)root.mark!).About);
        Assert.Equal("own (copy)", root.note!.Text);
        Assert.Same(outside, root.note.About);
        Assert.Same(hand, root.anything);

        // Value elements are copied as they stand.
        Assert.Equal([(t.hand!, 2)], root.pairs);

        // None of the containers is the template's.
        object[] mine = [root.byName, root.scores, root.seen, root.path, root.undo, root.partners, root.numbers, root.notes, root.pairs, root.Visited];
        // Must list the fields in the same order as the array above, because the loop compares
        // them by index.
        object[] theirs = [t.byName, t.scores, t.seen, t.path, t.undo, t.partners, t.numbers, t.notes, t.pairs, t.Visited];
        for (int i = 0; i < mine.Length; i++)
        {
            Assert.NotSame(theirs[i], mine[i]);
        }

        root.Visited.Add(copy.Transform);
        Assert.Single(t.Visited);

        // The authored listener follows its target into the copy.
        root.changed.Invoke(4);
        // The 4 passed to Invoke is added to the copy's child alone; the template's child stays at
        // 0.
        Assert.Equal(4, child.total);
        Assert.Equal(0, tChild.total);
    }

    [Fact]
    public void CopiesOfCopies_AreAsGoodAsCopiesOfTheTemplate()
    {
        using var host = new HeadlessHost();
        var (template, _, _, outside) = Build();
        var first = SceneObject.Instantiate(template);
        // The source is now a live copy, not the template, so the references must be remapped from
        // the first copy's parts to the second's.
        var second = SceneObject.Instantiate(first);
        var root = second.Get<Keeper>()!;
        var hand = second.Transform.Find("hand")!;

        Assert.Same(hand, root.hand);
        Assert.Same(hand, root.byName["hand"]);
        Assert.Same(outside, root.outside);
        Assert.Equal("first (copy) (copy)", root.notes[0].Text);
        Assert.NotSame(first.Get<Keeper>()!.seen, root.seen);
    }
}
