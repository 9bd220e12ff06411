/*
 * Runs level edits through EditHistory and checks the document, the undo and redo steps and the
 * dirty flag. Each row of Edits is applied to the level from Start, undone and redone, with cloned
 * documents as the points of comparison. The other tests cover edits that must be refused and the
 * rules for slot sets.
 */
using System.Numerics;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Tests.Levels;

namespace QuadShot.Tests.Editor;

/// <summary>Every edit is a command on the level document: it does what it says, its undo gives the level back, its redo again.</summary>
public class LevelEditTests
{
    /// <summary>
    /// Each row holds a label, an edit and a check of the level after it. The start level's groups
    /// are 3, 1, 2, 0, so AddGroup(1, "01", 3) gives 3, 01, 1, 2, 0. Adding a fourth target to
    /// template 4 spaces its depths as -3, -2, -1, 0, hence Z -2 at index 1. Template 5 starts with
    /// two targets and template 6 with three, which makes their swap visible in the counts.
    /// </summary>
    public static TheoryData<string, LevelEdit, Func<LevelDocument, bool>> Edits() => new()
    {
        { "Part", new SetPart(4), d => d.Part == 4 },
        { "Speed, kept to hundredths", new SetSpeed(2.3456f), d => d.Speed == 2.35f },
        { "a group added", new AddGroup(1, "01", 3), d => d.Name.SequenceEqual(new[] { "3", "01", "1", "2", "0" }) && d.Space.SequenceEqual(new[] { 2, 3, 2, 2, 2 }) },
        { "a group removed", new RemoveGroup(0), d => d.Name.SequenceEqual(new[] { "1", "2", "0" }) && d.Space.Count == 3 },
        { "a group moved with its gap", new MoveGroup(0, 3), d => d.Name.SequenceEqual(new[] { "1", "2", "0", "3" }) },
        { "a group copied after itself", new CopyGroup(2), d => d.Name.SequenceEqual(new[] { "3", "1", "2", "2", "0" }) },
        { "a slot set chosen", new SetSlotSet(1, "023"), d => d.Name[1] == "023" },
        { "a gap", new SetGap(3, 0), d => d.Space[3] == 0 },
        { "a target added and the template spaced", new AddTarget(4, 1, 0.2f, 0f), d => d.Templates[4].Count == 4 && d.Templates[4][1] == new Vector3(0.2f, 0f, -2f) && d.Templates[4][3].Z == 0f },
        { "a target removed", new RemoveTarget(4, 0), d => d.Templates[4].SequenceEqual(new[] { new Vector3(0, 0, -1), Vector3.Zero }) },
        { "a target moved, off the path if asked", new MoveTarget(2, 1, new Vector3(0.1234f, -0.3f, 5f)), d => d.Templates[2][1] == new Vector3(0.123f, -0.3f, 5f) },
        { "a target copied", new CopyTarget(0, 2), d => d.Templates[0].Count == 4 },
        { "a segment's targets pasted", new SetTargets(7, new[] { Vector3.Zero }), d => d.Templates[7].Count == 1 },
        { "a template copied over another", new CopyTemplate(5, 19), d => d.Templates[19].SequenceEqual(d.Templates[5]) },
        { "two templates swapped", new SwapTemplates(5, 6), d => d.Templates[5].Count == 3 && d.Templates[6].Count == 2 },
        { "a template cleared", new ClearTemplate(9), d => d.Templates[9].Count == 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_the_level_and_undo_and_redo_take_it_back_and_forth(string name, LevelEdit edit, Func<LevelDocument, bool> done)
    {
        var start = Start();
        // The history gets a clone, so start stays untouched as the level that undo must restore.
        var history = new EditHistory(start.Clone());
        Assert.True(history.Do(edit), name);
        Assert.True(done(history.Document), name);
        Assert.True(history.Dirty);
        var after = history.Document.Clone();

        Assert.Same(edit, history.Undo());
        Assert.True(history.Document.SameAs(start), name);
        // Undoing the only edit returns to the state the history began with, so nothing counts as
        // unsaved.
        Assert.False(history.Dirty);
        Assert.Same(edit, history.Redo());
        Assert.True(history.Document.SameAs(after), name);

        // A new edit after an undo drops what could have been redone.
        history.Undo();
        history.Do(new SetPart(7));
        Assert.False(history.CanRedo);
    }

    [Fact]
    public void An_edit_that_does_not_fit_the_level_changes_nothing_and_takes_no_undo_step()
    {
        var history = new EditHistory(Start());
        // Most of these are out of range or malformed. SetPart(5) and SwapTemplates(3, 3) are
        // valid but would leave the level as it is, and that too must return false.
        foreach (var edit in new LevelEdit[]
        {
            new SetPart(0), new SetSpeed(-1f), new SetSpeed(float.NaN), new RemoveTarget(20, 0), new RemoveTarget(0, 9),
            new SetSlotSet(0, "4"), new SetSlotSet(9, "0"), new AddGroup(9, "0", 2), new MoveTarget(0, 0, new Vector3(float.PositiveInfinity, 0, 0)),
            new SetPart(5), new SwapTemplates(3, 3),
        })
        {
            Assert.False(history.Do(edit), edit.Describe);
        }

        // The last group stays: a level has at least one slot set.
        var one = new EditHistory(Start());
        // Do returns false once a single group is left, which is what ends the loop.
        while (one.Do(new RemoveGroup(0)))
        {
        }

        Assert.Single(one.Document.Name);
        // Looks at the first history again: after a run of refused edits it has no undo step and
        // its version is still 0.
        Assert.False(history.CanUndo);
        Assert.Equal(0, history.Version);
    }

    [Fact]
    public void Slot_sets_are_chosen_by_quadrant_and_keep_at_least_one()
    {
        // Toggle adds a missing quadrant in ascending place and takes out a present one. Removing
        // the last one gives null instead of an empty set.
        Assert.Equal("013", SlotSets.Toggle("01", 3));
        Assert.Equal("1", SlotSets.Toggle("01", 0));
        Assert.Null(SlotSets.Toggle("2", 2));
        Assert.Equal("0123", SlotSets.Toggle("123", 0));
    }

    /// <summary>The new level's template: four one-colour groups of five, 20 templates of three targets.</summary>
    private static LevelDocument Start()
    {
        var d = LevelDocument.Template();
        // Leaves template 5 one target shorter than its neighbours, which the copy and swap rows
        // rely on.
        d.Templates[5].RemoveAt(0);
        LevelEditTestsHelp.Respace(d.Templates[5]);
        return d;
    }
}

internal static class LevelEditTestsHelp
{
    public static void Respace(List<Vector3> t)
    {
        for (int j = 0; j < t.Count; j++)
        {
            // The last target always lands on Z 0 and the earlier ones one unit apart before it:
            // three targets get -2, -1, 0. Vector3 is a struct, so the changed copy has to be
            // stored back.
            t[j] = t[j] with { Z = j - (t.Count - 1) };
        }
    }
}
