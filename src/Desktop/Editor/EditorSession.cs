using System.Numerics;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// One opened level in the editor: the document with its history, what is selected, the file it saves to, the live
/// check and the messages. Input and drawing live in the window's parts (<see cref="EditorInput"/>,
/// <see cref="EditorView"/>); everything here runs without a window, so tests drive it directly.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    private readonly LevelFolder _folder;
    private readonly LiveCheck? _check;
    private List<Vector3>? _copiedTemplate;

    public EditorSession(IDataFolder data, string shippedLevels, ILog log, bool liveCheck = true)
    {
        _folder = new LevelFolder(data);
        Log = log;
        _check = liveCheck ? new LiveCheck(data, shippedLevels, log) : null;
        History = new EditHistory(LevelDocument.Template());
        FileName = _folder.FreeName();
        Message = $"a new level; it saves to {Folder.Path ?? "the data folder"}/{FileName}";
    }

    public ILog Log { get; }

    public LevelFolder Folder => _folder;

    public EditHistory History { get; private set; }

    public LevelDocument Document => History.Document;

    /// <summary>The name it saves under in the data folder's levels folder.</summary>
    public string FileName { get; private set; }

    /// <summary>Problems the file had when it was opened (the parser's own lines), until the first check answers.</summary>
    public IReadOnlyList<string> OpenProblems { get; private set; } = Array.Empty<string>();

    /// <summary>The bytes of an opened file the editor could not take over whole: kept aside at the first save over it.</summary>
    public byte[]? KeepAside { get; private set; }

    /// <summary>The selected segment of the multiplied level.</summary>
    public int Segment { get; private set; }

    /// <summary>The selected target of that segment's template, or -1.</summary>
    public int Target { get; private set; }

    public int Template => LevelDocument.TemplateOf(Segment);

    public int Group => Document.GroupOf(Segment);

    public string Message { get; set; }

    public LiveCheck? Check => _check;

    /// <summary>The verdict, when it judged the document as it is now.</summary>
    public CheckVerdict? CurrentVerdict => _check?.Verdict is { } v && _check.VerdictVersion == History.Version ? v : null;

    /// <summary>Opens a file (a name in the levels folder or a path); nothing is lost when it is broken.</summary>
    public bool Open(string file)
    {
        var bytes = _folder.Read(file, out string full, out string? problem);
        string name = Path.GetFileName(full);
        if (bytes == null && problem == "not found" && LevelFolder.IsName(name))
        {
            // --edit NEW.json: a new level under that name.
            New();
            FileName = _folder.FreeName(name);
            Message = $"a new level; it saves to {_folder.Path}/{FileName}";
            return true;
        }

        if (bytes == null)
        {
            Message = $"cannot open {full}: {problem}";
            return false;
        }

        var opened = LevelReader.Read(name, bytes);
        History = new EditHistory(opened.Document);
        bool same = _folder.Path != null && string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(_folder.Path), StringComparison.Ordinal);

        // A file from elsewhere saves into the levels folder under its own name, never over another level there.
        FileName = same ? name : _folder.FreeName(name);
        OpenProblems = opened.Problems;
        KeepAside = !opened.Complete && same ? bytes : null;
        Select(0, 0);
        Message = opened.Problems.Count == 0
            ? $"opened {full}"
            : $"opened {full}: {ProblemCount.Of(opened.Problems.Count)}{(opened.Complete ? "" : "; what could not be read is kept aside when you save")}";
        if (!same)
        {
            Message += $"; it saves to {_folder.Path}/{FileName}";
        }

        return true;
    }

    public void New()
    {
        History = new EditHistory(LevelDocument.Template());
        FileName = _folder.FreeName();
        OpenProblems = Array.Empty<string>();
        KeepAside = null;
        Select(0, 0);
        Message = $"a new level: {FileName}";
    }

    /// <summary>Saves under another name of the levels folder; refused when that name holds another file.</summary>
    public bool SaveAs(string name)
    {
        if (!name.EndsWith(".json", StringComparison.Ordinal))
        {
            name += ".json";
        }

        if (!LevelFolder.IsName(name))
        {
            Message = $"not saved: \"{name}\" is not a level file name (letters, digits, - and _)";
            return false;
        }

        if (name != FileName && _folder.Path != null && File.Exists(Path.Combine(_folder.Path, name)))
        {
            Message = $"not saved: {name} is another level in the folder; choose another name";
            return false;
        }

        string before = FileName;
        FileName = name;
        if (Save())
        {
            return true;
        }

        FileName = before;
        return false;
    }

    public bool Save()
    {
        bool ok = _folder.Save(FileName, Document, KeepAside, out string message);
        Message = message;
        if (ok)
        {
            History.MarkSaved();
            KeepAside = null;
            OpenProblems = Array.Empty<string>();
        }

        return ok;
    }

    /// <summary>Applies an edit, keeps the selection inside the level, and asks for a check.</summary>
    public bool Do(LevelEdit edit)
    {
        if (!History.Do(edit))
        {
            return false;
        }

        Message = edit.Describe;
        Clamp();
        return true;
    }

    public void Undo()
    {
        Message = History.Undo() is { } e ? "undone: " + e.Describe : "nothing to undo";
        Clamp();
    }

    public void Redo()
    {
        Message = History.Redo() is { } e ? "redone: " + e.Describe : "nothing to redo";
        Clamp();
    }

    /// <summary>Once a frame: the live check follows the document.</summary>
    public void Poll(float realStep)
    {
        if (_check == null)
        {
            return;
        }

        _check.Request(Document, History.Version, FileName);
        _check.Poll(realStep);
    }

    public void Select(int segment, int target)
    {
        Segment = Math.Clamp(segment, 0, Math.Max(0, Document.SegmentCount - 1));
        int count = Document.Templates[Template].Count;
        Target = count == 0 ? -1 : Math.Clamp(target, 0, count - 1);
    }

    public void SelectGroup(int group)
    {
        if (group >= 0 && group < Document.Name.Count)
        {
            Select(group * Document.Part, Target);
        }
    }

    private void Clamp() => Select(Segment, Target);

    // The editing verbs the keys and buttons share.
    public void ToggleSlot(int slot)
    {
        if (Group >= Document.Name.Count)
        {
            return;
        }

        string? next = SlotSets.Toggle(Document.Name[Group], slot);
        if (next == null)
        {
            Message = "a slot set keeps at least one quadrant";
            return;
        }

        Do(new SetSlotSet(Group, next));
    }

    public void AddTarget()
    {
        var targets = Document.Templates[Template];
        var at = Target >= 0 ? targets[Target] : Vector3.Zero;
        if (Do(new AddTarget(Template, Target + 1, at.X, at.Y)))
        {
            Target++;
        }
    }

    public void CopyTarget()
    {
        if (Target >= 0 && Do(new CopyTarget(Template, Target)))
        {
            Target++;
        }
    }

    public void RemoveTarget()
    {
        if (Target >= 0)
        {
            Do(new RemoveTarget(Template, Target));
        }
    }

    public void MoveTarget(Vector3 by)
    {
        if (Target >= 0)
        {
            Do(new MoveTarget(Template, Target, Document.Templates[Template][Target] + by));
        }
    }

    public void PlaceTarget(float x, float y)
    {
        if (Target >= 0)
        {
            var t = Document.Templates[Template][Target];
            Do(new MoveTarget(Template, Target, new Vector3(x, y, t.Z)));
        }
    }

    public void CopySegment()
    {
        _copiedTemplate = new List<Vector3>(Document.Templates[Template]);
        Message = $"copied the targets of template {Template}";
    }

    public void PasteSegment()
    {
        if (_copiedTemplate == null)
        {
            Message = "nothing copied: Ctrl+C copies the selected segment's targets";
            return;
        }

        Do(new SetTargets(Template, _copiedTemplate.ToArray()));
    }

    public void MoveSegment(int by)
    {
        int other = (Template + by + LevelPlan.Templates) % LevelPlan.Templates;
        if (Do(new SwapTemplates(Template, other)))
        {
            Select(Segment + by, Target);
        }
    }

    public void AddGroup()
    {
        string set = Group < Document.Name.Count ? Document.Name[Group] : "0";
        string next = SlotSets.Of(1 << ((SlotSets.Mask(set) switch { 0 => 0, var m => System.Numerics.BitOperations.TrailingZeroCount(m) } + 1) & 3));
        int gap = Group < Document.Space.Count ? Document.Space[Group] : 2;
        if (Do(new AddGroup(Group + 1, next, gap)))
        {
            SelectGroup(Group + 1);
        }
    }

    public void Dispose()
    {
        _check?.Dispose();

        // The check's copies of the level are the editor's own files (one a name the level had); the next session
        // writes its own.
        if (_check != null && _folder.Path != null)
        {
            foreach (string name in _check.Copies.Append(FileName).Distinct(StringComparer.Ordinal))
            {
                try
                {
                    string copy = Path.Combine(Path.GetDirectoryName(_folder.Path)!, LiveCheck.Folder, name);
                    if (SafeFile.Kind(copy) == FileKind.Regular)
                    {
                        File.Delete(copy);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
