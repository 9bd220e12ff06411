/*
 * Turns each frame's keyboard and pointer state into edits on an EditorSession, and fills the
 * button list that pointer clicks run through. BuildButtons pairs boxes with session calls; Mouse
 * tests those boxes first, then the panels behind them. EditKeys handles normal editing and runs
 * Mouse before its own shortcuts, while ConfirmKeys, SaveAsKeys and OpenKeys each serve one
 * dialog. They hand over to one another through _modal, and _dragging carries a target drag from
 * one frame to the next. Edits mostly go through s.Do or a session method, so little document data
 * is touched directly here.
 */
using System.Numerics;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Hosting;
using Raylib_cs;

namespace QuadShot.Desktop.Editor;

/// <summary>The editor's keys and mouse: every edit has a key and most a control; the quadrant keys pick slot sets.</summary>
internal sealed partial class EditorWindow
{
    /// <summary>What the key line at the bottom says.</summary>
    public const string KeyLine = "arrows select, Shift+arrows move, A add, C copy, Del remove, Alt+arrows move segment/set, Ctrl+C/V copy segment, G add set, [ ] gap, - = Part, , . speed, quadrant keys: slot set, Ctrl+Z/Y undo/redo, Ctrl+S save, Enter play, B bot, wheel scrolls, Esc close";

    /// <summary>
    /// Step in X and Y for one Shift+arrow press or repeat: twenty steps move a target by 1. Depth
    /// uses its own step of 0.5 in EditKeys.
    /// </summary>
    private const float Nudge = 0.05f;

    /// <summary>
    /// Rebuilds the whole list from the session's present state. The lit flags, the selected group
    /// and the document are taken at build time, so the list has to be built again after any of
    /// them changes, or the buttons show and act on old values.
    /// </summary>
    private void BuildButtons(EditorSession s)
    {
        _buttons.Clear();
        var t = EditorLayout.Toolbar;
        string[] labels = { "Undo", "Redo", "New", "Open", "Save", "Save as", "Play here", "Watch bot" };
        // Paired with labels by index, so both arrays need the same length and order. The lit test
        // below also relies on positions 0, 1 and 4 being Undo, Redo and Save.
        Action[] acts =
        {
            s.Undo, s.Redo, () => s.New(), OpenList, () => s.Save(), SaveAsAsk, () => StartPlay(watch: false), () => StartPlay(watch: true),
        };
        // Shares the bar equally after taking out the gaps: eight labels leave seven gaps of 6, so
        // each button is (t.W - 42) / 8 wide.
        float w = (t.W - ((labels.Length - 1) * 6f)) / labels.Length;
        for (int i = 0; i < labels.Length; i++)
        {
            bool lit = (i == 0 && s.History.CanUndo) || (i == 1 && s.History.CanRedo) || (i == 4 && s.History.Dirty);
            _buttons.Add(new EditorButton(new Box(t.X + (i * (w + 6f)), t.Y, w, t.H), labels[i], acts[i], lit));
        }

        var f = EditorLayout.Fields;
        var d = s.Document;
        // These lambdas read Part and Speed from d when clicked, not when built, so repeated
        // clicks keep stepping from the value d then holds.
        _buttons.Add(new EditorButton(new Box(f.X + 110, f.Y + 4, 36, 32), "-", () => s.Do(new SetPart(d.Part - 1))));
        _buttons.Add(new EditorButton(new Box(f.X + 150, f.Y + 4, 36, 32), "+", () => s.Do(new SetPart(d.Part + 1))));
        _buttons.Add(new EditorButton(new Box(f.X + 340, f.Y + 4, 36, 32), "-", () => s.Do(new SetSpeed(d.Speed - 0.1f))));
        _buttons.Add(new EditorButton(new Box(f.X + 380, f.Y + 4, 36, 32), "+", () => s.Do(new SetSpeed(d.Speed + 0.1f))));

        var g = EditorLayout.SetButtons;
        string[] setLabels = { "+ set", "copy", "remove", "up", "down", "gap-", "gap+" };
        // Held by the lambdas below as the group to edit, whereas Gap(s) looks up s.Group at click
        // time; the two agree only while the selection is the one the list was built for.
        int group = s.Group;
        // Paired with setLabels by index. The up and down entries move the selection only when Do
        // returns true, so it follows the moved group and stays put when the move is refused.
        Action[] setActs =
        {
            s.AddGroup,
            () => s.Do(new CopyGroup(group)),
            () => s.Do(new RemoveGroup(group)),
            () => { if (s.Do(new MoveGroup(group, group - 1))) { s.SelectGroup(group - 1); } },
            () => { if (s.Do(new MoveGroup(group, group + 1))) { s.SelectGroup(group + 1); } },
            () => s.Do(new SetGap(group, Gap(s) - 1)),
            () => s.Do(new SetGap(group, Gap(s) + 1)),
        };
        float gw = (g.W - ((setLabels.Length - 1) * 4f)) / setLabels.Length;
        for (int i = 0; i < setLabels.Length; i++)
        {
            _buttons.Add(new EditorButton(new Box(g.X + (i * (gw + 4f)), g.Y, gw, g.H), setLabels[i], setActs[i]));
        }

        // Under the target list: the selected target, then the selected segment's template.
        var tb = EditorLayout.TargetButtons;
        string[] targetLabels = { "+", "copy", "del", "<seg", "seg>", "cut", "paste" };
        // Paired with targetLabels by index. Cut has to copy before it clears, since ClearTemplate
        // would otherwise leave nothing to put in the copy.
        Action[] targetActs =
        {
            s.AddTarget, s.CopyTarget, s.RemoveTarget, () => s.MoveSegment(-1), () => s.MoveSegment(1),
            () => { s.CopySegment(); s.Do(new ClearTemplate(s.Template)); }, s.PasteSegment,
        };
        float tw = (tb.W - ((targetLabels.Length - 1) * 4f)) / targetLabels.Length;
        for (int i = 0; i < targetLabels.Length; i++)
        {
            _buttons.Add(new EditorButton(new Box(tb.X + (i * (tw + 4f)), tb.Y, tw, tb.H - 4f), targetLabels[i], targetActs[i]));
        }

        // One bit per slot of the selected group. A group index past the end of Name gives 0,
        // which leaves the four pickers unlit instead of failing on the lookup.
        var mask = group < d.Name.Count ? SlotSets.Mask(d.Name[group]) : 0;
        for (int slot = 0; slot < 4; slot++)
        {
            // A for loop has one variable for all its passes, so a lambda holding slot itself
            // would see 4 on every click. The copy gives each picker its own number.
            int q = slot;
            // Slot n is lit when bit n is set: a mask of 5 lights slots 0 and 2.
            _buttons.Add(new EditorButton(EditorLayout.PickerBox(slot), "", () => s.ToggleSlot(q), (mask & (1 << slot)) != 0));
        }
    }

    /// <summary>
    /// Gap of the selected group, or 0 when Space has no entry for it, so the first step up from a
    /// missing entry asks for 1.
    /// </summary>
    private static int Gap(EditorSession s) => s.Group < s.Document.Space.Count ? s.Document.Space[s.Group] : 0;

    /// <summary>
    /// Tests Escape first, then the pointer, then Ctrl, Alt, Shift and plain keys. Every path
    /// returns true except a close, which passes on Close's own result. Each modifier block returns
    /// even when no key matched, so Ctrl+C can't also run the plain C that copies a target.
    /// </summary>
    private bool EditKeys(GameHost host, EditorCard card, EditorSession s)
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            // Unsaved changes put the question first and leave closing to ConfirmKeys. The flag is
            // reset here so that its answer closes the editor without quitting.
            if (s.History.Dirty)
            {
                _modal = Modal.ConfirmClose;
                _quitAfterConfirm = false;
                return true;
            }

            return Close(host, card, quitting: false);
        }

        // Runs before the shortcuts, so a click and a key in the same frame apply in that order
        // and the key acts on the newly clicked selection.
        Mouse(s, ctrl);
        if (ctrl)
        {
            if (Pressed(KeyboardKey.Z))
            {
                if (shift)
                {
                    s.Redo();
                }
                else
                {
                    s.Undo();
                }
            }
            else if (Pressed(KeyboardKey.Y))
            {
                s.Redo();
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.S))
            {
                if (shift)
                {
                    SaveAsAsk();
                }
                else
                {
                    s.Save();
                }
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.O))
            {
                OpenList();
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.N))
            {
                s.New();
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.C))
            {
                s.CopySegment();
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.V))
            {
                s.PasteSegment();
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.D))
            {
                s.Do(new CopyGroup(s.Group));
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.Delete))
            {
                s.Do(new RemoveGroup(s.Group));
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
            {
                s.Do(new ClearTemplate(s.Template));
            }

            return true;
        }

        if (alt)
        {
            if (Pressed(KeyboardKey.Left))
            {
                s.MoveSegment(-1);
            }
            else if (Pressed(KeyboardKey.Right))
            {
                s.MoveSegment(1);
            }
            else if (Pressed(KeyboardKey.Up) && s.Do(new MoveGroup(s.Group, s.Group - 1)))
            {
                s.SelectGroup(s.Group - 1);
            }
            else if (Pressed(KeyboardKey.Down) && s.Do(new MoveGroup(s.Group, s.Group + 1)))
            {
                s.SelectGroup(s.Group + 1);
            }

            return true;
        }

        if (shift)
        {
            // The first key that matches wins, so one frame moves along one axis only: Left and Up
            // together give just (-0.05, 0, 0). With no match the vector stays zero and MoveTarget
            // isn't called.
            var by = Pressed(KeyboardKey.Left) ? new Vector3(-Nudge, 0, 0)
                : Pressed(KeyboardKey.Right) ? new Vector3(Nudge, 0, 0)
                : Pressed(KeyboardKey.Up) ? new Vector3(0, Nudge, 0)
                : Pressed(KeyboardKey.Down) ? new Vector3(0, -Nudge, 0)
                : Pressed(KeyboardKey.PageUp) ? new Vector3(0, 0, 0.5f)
                : Pressed(KeyboardKey.PageDown) ? new Vector3(0, 0, -0.5f)
                : Vector3.Zero;
            if (by != Vector3.Zero)
            {
                s.MoveTarget(by);
            }

            return true;
        }

        if (Pressed(KeyboardKey.Left))
        {
            // Changing segment restarts at target 0, because the old target index may not exist in
            // the new one.
            s.Select(s.Segment - 1, 0);
        }
        else if (Pressed(KeyboardKey.Right))
        {
            s.Select(s.Segment + 1, 0);
        }
        else if (Pressed(KeyboardKey.Up))
        {
            s.Select(s.Segment, s.Target - 1);
        }
        else if (Pressed(KeyboardKey.Down))
        {
            s.Select(s.Segment, s.Target + 1);
        }
        else if (Pressed(KeyboardKey.PageUp))
        {
            s.SelectGroup(s.Group - 1);
        }
        else if (Pressed(KeyboardKey.PageDown))
        {
            s.SelectGroup(s.Group + 1);
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.A) || Raylib.IsKeyPressed(KeyboardKey.Insert))
        {
            s.AddTarget();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.C))
        {
            s.CopyTarget();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            s.RemoveTarget();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.G))
        {
            s.AddGroup();
        }
        else if (Pressed(KeyboardKey.LeftBracket))
        {
            s.Do(new SetGap(s.Group, Gap(s) - 1));
        }
        else if (Pressed(KeyboardKey.RightBracket))
        {
            s.Do(new SetGap(s.Group, Gap(s) + 1));
        }
        else if (Pressed(KeyboardKey.Minus))
        {
            s.Do(new SetPart(s.Document.Part - 1));
        }
        else if (Pressed(KeyboardKey.Equal))
        {
            s.Do(new SetPart(s.Document.Part + 1));
        }
        else if (Pressed(KeyboardKey.Comma))
        {
            s.Do(new SetSpeed(s.Document.Speed - 0.1f));
        }
        else if (Pressed(KeyboardKey.Period))
        {
            s.Do(new SetSpeed(s.Document.Speed + 0.1f));
        }
        else if ((Raylib.IsKeyPressed(KeyboardKey.Enter) && !alt) || Raylib.IsKeyPressed(KeyboardKey.T))
        {
            StartPlay(watch: false);
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.B))
        {
            StartPlay(watch: true);
        }
        else
        {
            // Bound slot keys come last, so a key that is both an editor shortcut and a slot
            // binding does only the shortcut. The loop doesn't stop at a hit, so keys of several
            // slots pressed in one frame all toggle.
            for (int slot = 0; slot < 4; slot++)
            {
                for (int k = 0; k < _bindings.KeyCount(slot); k++)
                {
                    if (Raylib.IsKeyPressed((KeyboardKey)_bindings.KeyCode(slot, k)))
                    {
                        s.ToggleSlot(slot);
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Handles the wheel, then a running drag, then a fresh left press. The wheel comes first, so
    /// it still works during a drag, while a drag returns before any button or panel can be hit.
    /// </summary>
    private void Mouse(EditorSession s, bool ctrl)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && EditorLayout.Side.Contains(_mouse))
        {
            if (ctrl)
            {
                // The factors undo each other, 40 to 50 and back to 40, except where the clamp
                // cuts in: 70 stops at 80, and one step back gives 64.
                _zoom = Math.Clamp(_zoom * (wheel > 0 ? 1.25f : 0.8f), 4f, 80f);
            }
            else
            {
                _scroll -= wheel * 4f;
                _follow = false;
            }
        }

        // _dragging is the index of the grabbed target, or -1 for none. The document changes only
        // on release, so a drag makes one PlaceTarget call however far the pointer went.
        if (_dragging >= 0)
        {
            _dragAt = _mouse;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                var p = EditorLayout.FrontPosition(_dragAt);
                s.Select(s.Segment, _dragging);
                s.PlaceTarget(p.X, p.Y);
                _dragging = -1;
            }

            return;
        }

        if (!Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            return;
        }

        // Buttons are tested before the panels, so one lying over a panel takes the click.
        // Returning right after Act keeps the press from also selecting something below, and stops
        // walking a list the action may have changed.
        foreach (var b in _buttons)
        {
            if (b.Box.Contains(_mouse))
            {
                b.Act();
                return;
            }
        }

        if (EditorLayout.Side.Contains(_mouse))
        {
            ClickSide(s);
        }
        else if (EditorLayout.Front.Contains(_mouse))
        {
            int hit = FrontHit(s);
            if (hit >= 0)
            {
                s.Select(s.Segment, hit);
                _dragging = hit;
                _dragAt = _mouse;
            }
        }
        else if (EditorLayout.TargetList.Contains(_mouse))
        {
            // Skips 30 of heading, counts whole rows and adds the first row shown: 2.5 rows down
            // with _targetsTop at 3 gives 5. There is no range check here, so a click below the
            // last entry passes a larger index to Select.
            int row = (int)((_mouse.Y - EditorLayout.TargetList.Y - 30f) / EditorLayout.RowHeight) + _targetsTop;
            s.Select(s.Segment, row);
        }
        else if (EditorLayout.Sets.Contains(_mouse))
        {
            int row = (int)((_mouse.Y - EditorLayout.Sets.Y - 28f) / EditorLayout.RowHeight) + _setsTop;
            s.SelectGroup(row);
        }
    }

    /// <summary>
    /// Selects the segment under the pointer and its nearest target by depth. The first segment
    /// whose span holds z wins; a click outside them all changes nothing.
    /// </summary>
    private void ClickSide(EditorSession s)
    {
        var d = s.Document;
        float z = SideZ(_mouse.X);
        for (int seg = 0; seg < d.SegmentCount; seg++)
        {
            float origin = d.SegmentZ(seg);
            int c = d.Templates[LevelDocument.TemplateOf(seg)].Count;
            // A segment reaches from half a unit above its origin down by its target count. With
            // four targets and origin -10, z must be over -14 and at most -9.5. Math.Max keeps an
            // empty segment one unit long, so it can still be clicked.
            if (z > origin - Math.Max(c, 1) && z <= origin + 0.5f)
            {
                var targets = d.Templates[LevelDocument.TemplateOf(seg)];
                int best = 0;
                for (int j = 1; j < targets.Count; j++)
                {
                    // Target Z is relative to the segment, hence the added origin. On equal
                    // distance the lower index stays, and an empty segment yields 0.
                    if (MathF.Abs(origin + targets[j].Z - z) < MathF.Abs(origin + targets[best].Z - z))
                    {
                        best = j;
                    }
                }

                s.Select(seg, best);
                _follow = true;
                return;
            }
        }
    }

    /// <summary>
    /// Returns the index of the target nearest the pointer within a radius of 18, or -1 when none
    /// is close enough.
    /// </summary>
    private int FrontHit(EditorSession s)
    {
        var targets = s.Document.Templates[s.Template];
        int best = -1;
        float bestDistance = 18f;
        for (int j = 0; j < targets.Count; j++)
        {
            float dist = Vector2.Distance(EditorLayout.FrontPoint(targets[j].X, targets[j].Y), _mouse);
            // On a tie the selected target wins, so among stacked targets the one being worked on
            // is grabbed: with 1 and 3 equally near and 3 selected, 1 is taken first and then
            // replaced by 3.
            if (dist < bestDistance || (dist <= bestDistance && j == s.Target))
            {
                best = j;
                bestDistance = dist;
            }
        }

        return best;
    }

    private bool ConfirmKeys(GameHost host, EditorCard card, EditorSession s)
    {
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (Raylib.IsKeyPressed(KeyboardKey.S) || (clicked && ConfirmSave.Contains(_mouse)))
        {
            _modal = Modal.None;
            // A failed save returns true without reaching Close, so the changes stay in the
            // editor; the dialog is already gone by then.
            return !s.Save() || Close(host, card, quitting: _quitAfterConfirm);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.D) || (clicked && ConfirmDiscard.Contains(_mouse)))
        {
            _modal = Modal.None;
            return Close(host, card, quitting: _quitAfterConfirm);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (clicked && ConfirmKeep.Contains(_mouse)))
        {
            _modal = Modal.None;
            _quitAfterConfirm = false;
        }

        return true;
    }

    /// <summary>
    /// Name typed so far in the save-as field, kept between frames and emptied each time the field
    /// opens.
    /// </summary>
    private string _typed = "";

    private void SaveAsAsk()
    {
        _typed = "";
        _modal = Modal.SaveAs;

        // Characters typed before the field opened are not its own.
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    /// <summary>The save-as field: letters, digits, '-' and '_'; Enter saves, Esc leaves it.</summary>
    private bool SaveAsKeys(EditorSession s)
    {
        // Empties the queue each frame, since several characters can arrive at once. Those outside
        // the allowed set, or beyond 60, are read and dropped, so dots, spaces and path separators
        // never enter the name.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (_typed.Length < 60 && (char.IsAsciiLetterOrDigit((char)c) || c == '-' || c == '_'))
            {
                _typed += (char)c;
            }
        }

        if (Pressed(KeyboardKey.Backspace) && _typed.Length > 0)
        {
            _typed = _typed[..^1];
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _modal = Modal.None;
        }
        else if ((Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) && _typed.Length > 0 && s.SaveAs(_typed))
        {
            _modal = Modal.None;
        }

        return true;
    }

    /// <summary>
    /// Reads the folder anew each time, so the rows match the files present at that moment. It
    /// takes no session argument because it serves as a button action, and so needs _session to be
    /// set.
    /// </summary>
    private void OpenList()
    {
        _files = _session!.Folder.List();
        _modal = Modal.OpenList;
        _openRow = 0;
    }

    /// <summary>
    /// Row the arrow keys have reached in the open list; a clicked row takes precedence over it.
    /// </summary>
    private int _openRow;

    private bool OpenKeys(EditorSession s)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _modal = Modal.None;
            return true;
        }

        if (Pressed(KeyboardKey.Down))
        {
            // With no files the upper bound is -1, so Down sets the row to -1. The Count test
            // before opening keeps that from being used as an index.
            _openRow = Math.Min(_openRow + 1, _files.Count - 1);
        }
        else if (Pressed(KeyboardKey.Up))
        {
            _openRow = Math.Max(_openRow - 1, 0);
        }

        int clickedRow = -1;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Rows are 40 high, so a click 100 below OpenListTop picks row 2. A click beside or
            // beyond the rows closes the list without opening anything.
            clickedRow = (int)((_mouse.Y - OpenListTop) / 40f);
            if (clickedRow < 0 || clickedRow >= _files.Count || _mouse.X < 80 || _mouse.X > 640)
            {
                clickedRow = -1;
                _modal = Modal.None;
                return true;
            }
        }

        if ((Raylib.IsKeyPressed(KeyboardKey.Enter) || clickedRow >= 0) && _files.Count > 0)
        {
            int row = clickedRow >= 0 ? clickedRow : _openRow;
            // Opening would replace the edited document, so with unsaved changes only the message
            // is set. The list closes in both cases.
            if (s.History.Dirty)
            {
                s.Message = "save first (Ctrl+S): the changes would be lost";
            }
            else
            {
                s.Open(_files[row]);
            }

            _modal = Modal.None;
        }

        return true;
    }

    /// <summary>
    /// True on the first press and on each key repeat while held, for steps worth holding down such
    /// as moving or undoing. One-off actions such as save and play call IsKeyPressed directly, so
    /// holding their key runs them once.
    /// </summary>
    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
