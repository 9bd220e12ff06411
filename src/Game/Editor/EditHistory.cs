namespace QuadShot.Gameplay.Editor;

/// <summary>
/// The document and its edits: each applied edit keeps the document as it stood before, so every edit has its undo
/// and every undone one its redo. A new edit after an undo drops the redo list, as editors do.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Undo steps kept; a level is a few kilobytes, so this is a small amount of memory.</summary>
    public const int Depth = 500;

    private readonly LinkedList<(LevelEdit Edit, LevelDocument Before)> _undo = new();
    private readonly Stack<(LevelEdit Edit, LevelDocument Before)> _redo = new();
    private LevelDocument _saved;

    public EditHistory(LevelDocument document)
    {
        Document = document;
        _saved = document.Clone();
    }

    public LevelDocument Document { get; private set; }

    /// <summary>Rises at every change of the document (edit, undo, redo): the live check starts again on it.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Differs from what was last saved (or opened).</summary>
    public bool Dirty => !Document.SameAs(_saved);

    public string? LastUndone { get; private set; }

    /// <summary>Applies an edit; false (and nothing kept) when it did not change the document.</summary>
    public bool Do(LevelEdit edit)
    {
        var before = Document.Clone();
        if (!edit.Apply(Document) || Document.SameAs(before))
        {
            Document = before;
            return false;
        }

        _undo.AddLast((edit, before));
        if (_undo.Count > Depth)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
        Version++;
        return true;
    }

    /// <summary>The edit undone, or null when there was none.</summary>
    public LevelEdit? Undo()
    {
        if (_undo.Last is not { } last)
        {
            return null;
        }

        _undo.RemoveLast();
        _redo.Push((last.Value.Edit, Document));
        Document = last.Value.Before;
        Version++;
        return last.Value.Edit;
    }

    public LevelEdit? Redo()
    {
        if (_redo.Count == 0)
        {
            return null;
        }

        var (edit, after) = _redo.Pop();
        _undo.AddLast((edit, Document));
        Document = after;
        Version++;
        return edit;
    }

    /// <summary>What is now on disk: the document is no longer dirty.</summary>
    public void MarkSaved() => _saved = Document.Clone();
}
