/*
 * Paints the level editor over the logical frame, or just a status bar while a test play runs.
 * Draw is the entry: it stores the painter, scale and origin that the drawing helpers read, so
 * they work only after it has set them. Panels are laid out in EditorLayout's design units, and
 * the helpers convert these to the frame. Fill, Dot, SetDot and Ring draw at once, while Label and
 * Sprite queue into _pending until Flush closes the layer; the page is one layer and an open
 * dialog the next. Problems in the check's verdict are matched by index to mark targets, segments
 * and groups.
 */
using System.Globalization;
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// The editor's picture, drawn over the logical frame: the side view of the whole path (segments as bands, targets
/// in their set's colour, the gap's targets hollow, the player where it starts), the front view of the selected
/// segment, the slot sets and the quadrant picker with each quadrant's key and symbol, and the check's verdict with
/// its problems marked where they point.
/// </summary>
internal sealed partial class EditorWindow
{
    private static readonly RlColor Ink = new(235, 238, 245, 255);
    private static readonly RlColor Dim = new(150, 158, 175, 255);
    private static readonly RlColor Panel = new(28, 32, 46, 255);
    private static readonly RlColor PanelLight = new(44, 50, 70, 255);
    private static readonly RlColor Fault = new(242, 59, 59, 255);
    private static readonly RlColor Good = new(90, 200, 120, 255);
    private static readonly RlColor Amber = new(240, 180, 60, 255);

    /// <summary>
    /// The three dialog boxes are in design units and must stay inside the panel that DrawConfirm
    /// places at (90, 520), 540 wide and 280 high; moving that panel means moving these too.
    /// </summary>
    private static readonly Box ConfirmSave = new(110, 700, 160, 70);
    private static readonly Box ConfirmDiscard = new(280, 700, 160, 70);
    private static readonly Box ConfirmKeep = new(450, 700, 160, 70);
    private const float OpenListTop = 340f;

    /// <summary>
    /// Design pixels per unit of z in the side view: at 22, the 704 wide view shows 32 units of
    /// path.
    /// </summary>
    private float _zoom = 22f;
    /// <summary>
    /// The path z at the side view's left edge. DrawSide overwrites it when _follow is on and the
    /// selected segment leaves the view.
    /// </summary>
    private float _scroll = -12f;
    private bool _follow = true;
    /// <summary>
    /// First group row that DrawSets shows; it is kept between frames so the list moves only when
    /// the selection leaves it.
    /// </summary>
    private int _setsTop;
    private int _targetsTop;
    /// <summary>
    /// Design units to logical pixels. Together with _origin it is recomputed on each Draw, so a
    /// change of screen size takes effect on the next frame.
    /// </summary>
    private float _scale = 1f;
    private Vector2 _origin;
    private Painter? _painter;

    // Text and symbols wait until the shapes of a layer are drawn: one switch to the glyph shader a layer, not one a label.
    private readonly List<(string Text, Box Box, float Size, TextAlign Align, RlColor Colour, int Slot)> _pending = new();

    /// <summary>The renderer's top overlay: the editor over the frame, or the test play's bar over the play.</summary>
    public void Draw(World world, Painter painter)
    {
        // Without an open session nothing is drawn, and the frame below stays as it is.
        if (_session is not { } s)
        {
            return;
        }

        _painter = painter;
        var (scale, ox, oy) = Fit(world.Screen.Width, world.Screen.Height);
        _scale = scale;
        _origin = new Vector2(ox, oy);
        // The play's own picture must stay visible, so this path draws the bar alone and returns
        // before the opaque background below.
        if (_play != null)
        {
            DrawPlayBar(s);
            Flush();
            return;
        }

        // This rectangle takes logical pixels rather than design units, so it also covers the
        // margins left where the screen's shape differs from 720 × 1280.
        painter.Rect(0, 0, world.Screen.Width, world.Screen.Height, new RlColor(14, 16, 24, 255));
        DrawHeader(s);
        foreach (var b in _buttons)
        {
            // A button with an empty label stays in the list but gets no picture here.
            if (b.Label.Length > 0)
            {
                Fill(b.Box, b.Lit ? PanelLight : Panel);
                Label(b.Label, b.Box, b.Box.H < 40f ? 16f : 20f, TextAlign.Center, b.Lit ? Ink : Dim);
            }
        }

        // While a new check runs, the previous verdict keeps its marks on screen instead of
        // letting them blink out at each edit. It may therefore describe an older document: its
        // indices are only compared for equality, never used to index the level, so one that no
        // longer exists simply matches nothing.
        var verdict = s.CurrentVerdict ?? s.Check?.Verdict;
        DrawFields(s);
        DrawSide(s, verdict);
        DrawFront(s, verdict);
        DrawTargetList(s, verdict);
        DrawSets(s, verdict);
        DrawPicker(s);
        DrawVerdict(s);
        Label(KeyLine, EditorLayout.Footer, 13f, TextAlign.Center, Dim);
        // The page's text must go out before a dialog's shapes; left in the queue, it would be
        // drawn on top of the dialog's dimming and panel.
        Flush();
        if (_modal == Modal.ConfirmClose)
        {
            DrawConfirm(s);
        }
        else if (_modal == Modal.OpenList)
        {
            DrawOpenList();
        }
        else if (_modal == Modal.SaveAs)
        {
            DrawSaveAs(s);
        }

        Flush();
        painter.BeginShaded();
    }

    /// <summary>
    /// Draws the queued text and symbols in the order they were added, then empties the queue.
    /// Within one layer they land above all the shapes, even a shape filled after the label was
    /// queued.
    /// </summary>
    private void Flush()
    {
        var p = _painter!;
        p.BeginShaded();
        foreach (var (text, b, size, align, colour, slot) in _pending)
        {
            // A slot of 0 or more marks an atlas symbol, drawn square around the box's centre from
            // its width alone; -1 marks text.
            if (slot >= 0)
            {
                p.Region(slot, P(b.Centre), new Vector2(b.W * _scale), 0f, colour);
            }
            else
            {
                p.Text(text, _origin.X + (b.X * _scale), _origin.Y + (b.Y * _scale), b.W * _scale, b.H * _scale, size * _scale, align, colour);
            }
        }

        _pending.Clear();
    }

    private void DrawHeader(EditorSession s)
    {
        var h = EditorLayout.Header;
        Label($"Level editor: {s.FileName}{(s.History.Dirty ? " (unsaved)" : "")}", h with { Y = 4, H = 40 }, 30f, TextAlign.Center, Ink);
        Label(s.Message, h with { Y = 46, H = 34, X = 10, W = 700 }, 18f, TextAlign.Center, Dim);
    }

    private void DrawFields(EditorSession s)
    {
        var f = EditorLayout.Fields;
        var d = s.Document;
        Label($"Part {d.Part}", f with { W = 100, X = f.X + 4 }, 22f, TextAlign.Left, Ink);
        Label($"Speed {d.Speed.ToString("0.00", CultureInfo.InvariantCulture)}", f with { X = f.X + 200, W = 136 }, 22f, TextAlign.Left, Ink);
        Label($"{d.Name.Count} sets, {d.SegmentCount} segments", f with { X = f.X + 424, W = 280 }, 20f, TextAlign.Left, Dim);
    }

    /// <summary>Path z of the side view's screen x, and back.</summary>
    private float SideZ(float x) => _scroll + ((x - EditorLayout.Side.X) / _zoom);

    /// <summary>
    /// Inverse of SideZ. With a zoom of 22 and a scroll of -12, z 0 lands at 8 + 12 × 22 = 272, and
    /// SideZ(272) gives 0 again.
    /// </summary>
    private float SideX(float z) => EditorLayout.Side.X + ((z - _scroll) * _zoom);

    /// <summary>
    /// Walks the segments from the path's start, keeping a running z for each one's far end. A
    /// segment fills as many units as its template has targets: if the first has 4 its band covers
    /// -3.5 to 0.5, and a second with 3 moves z to 3 and covers 0.5 to 3.5, so the bands touch.
    /// </summary>
    private void DrawSide(EditorSession s, CheckVerdict? verdict)
    {
        var box = EditorLayout.Side;
        var d = s.Document;
        Fill(box, Panel);
        float selectedZ = d.SegmentZ(s.Segment);
        // Scrolls only when the selected segment comes within 60 design pixels of an edge, then
        // puts its z in the middle: at zoom 22 that is selectedZ - 16. A segment too long for the
        // margins passes the test again each frame but yields the same scroll, so the view does
        // not jitter.
        if (_follow)
        {
            float left = SideZ(box.X + 60f), right = SideZ(box.X + box.W - 60f);
            if (selectedZ - d.Templates[s.Template].Count < left || selectedZ > right)
            {
                _scroll = selectedZ - ((box.W * 0.5f) / _zoom);
            }
        }

        float mid = box.Y + (box.H * 0.55f);
        float z = 0f;
        for (int seg = 0; seg < d.SegmentCount; seg++)
        {
            int template = LevelDocument.TemplateOf(seg);
            var targets = d.Templates[template];
            // The first segment ends at z 0, so only later ones advance by their length. This must
            // come before the skip of bands outside the view, or every segment after a skipped one
            // would be misplaced.
            if (seg > 0)
            {
                z += targets.Count;
            }

            // An empty template still gets a band one unit wide, so its segment can be seen,
            // although it adds no length to the path. The half units centre each whole z inside
            // its band.
            float x0 = SideX(z - Math.Max(targets.Count, 1) + 0.5f), x1 = SideX(z + 0.5f);
            if (x1 < box.X || x0 > box.X + box.W)
            {
                continue;
            }

            bool selected = seg == s.Segment;
            bool faulty = verdict != null && SegmentFaulty(verdict, seg, template, d);
            // The band is clipped to the panel, so a segment that is partly scrolled out does not
            // paint over the panel's edge.
            var band = new Box(Math.Max(x0, box.X), box.Y + 22, Math.Min(x1, box.X + box.W) - Math.Max(x0, box.X), box.H - 44);
            Fill(band, selected ? new RlColor(60, 68, 96, 255) : seg % 2 == 0 ? new RlColor(34, 39, 56, 255) : new RlColor(40, 46, 64, 255));
            if (faulty)
            {
                Fill(band with { H = 4 }, Fault);
                Fill(band with { Y = band.Y + band.H - 4, H = 4 }, Fault);
            }

            string set = d.SetOf(seg);
            // The width is measured after clipping, so a sliver at the edge of the view loses its
            // set and number rather than showing them squeezed.
            if (band.W > 14f)
            {
                Label(set, band with { Y = box.Y + 2, H = 20 }, 16f, TextAlign.Center, SetColour(set));
                Label(seg.ToString(CultureInfo.InvariantCulture), band with { Y = box.Y + box.H - 22, H = 20 }, 14f, TextAlign.Center, selected ? Ink : Dim);
            }

            int gap = d.GapOf(seg);
            for (int j = 0; j < targets.Count; j++)
            {
                var p = new Vector2(SideX(z + targets[j].Z), mid - (targets[j].Y * EditorLayout.SideUnitY));
                // The gap takes away the template's last targets: with 5 targets and a gap of 2,
                // numbers 3 and 4 are drawn hollow. A gap of 0 leaves them all solid.
                bool removed = j >= targets.Count - gap;
                bool wrong = verdict != null && TargetFaulty(verdict, seg, template, j);
                if (wrong)
                {
                    Ring(p, 13f, 3f, Fault);
                }

                if (removed)
                {
                    Ring(p, 6f, 1.5f, Dim);
                }
                else
                {
                    SetDot(p, selected && j == s.Target ? 9f : 6f, set);
                }

                // Drawn after both branches, so a selected target inside the gap is ringed as
                // well.
                if (selected && j == s.Target)
                {
                    Ring(p, 11f, 2f, Ink);
                }
            }
        }

        // Where the player stands when the gate opens: 10 units before the path's start.
        float px = SideX(EditorGeometry.PlayerStartZ);
        if (px >= box.X && px <= box.X + box.W)
        {
            Fill(new Box(px - 1, box.Y + 22, 2, box.H - 44), Amber);
            Label("player", new Box(px - 40, box.Y + box.H - 22, 80, 20), 14f, TextAlign.Center, Amber);
        }

    }

    private void DrawFront(EditorSession s, CheckVerdict? verdict)
    {
        var box = EditorLayout.Front;
        var d = s.Document;
        Fill(box, Panel);
        var c = box.Centre;
        Fill(new Box(box.X, c.Y, box.W, 1), PanelLight);
        Fill(new Box(c.X, box.Y, 1, box.H), PanelLight);

        // The player, and how close a target must come to touch it.
        Ring(c, EditorGeometry.PlayerRadius * EditorLayout.FrontUnit, 1.5f, Dim);
        // Both circles are world distances multiplied by FrontUnit, the same scale that places the
        // targets, so distances between them can be judged by eye.
        Ring(c, EditorGeometry.ContactReach * EditorLayout.FrontUnit, 1f, PanelLight);
        var targets = d.Templates[s.Template];
        string set = d.SetOf(s.Segment);
        for (int j = 0; j < targets.Count; j++)
        {
            // The dragged target is drawn at _dragAt instead of its place in the document, so the
            // picture can move without an edit being made for each step. _dragAt must be in design
            // units, because SetDot and Ring scale it.
            var p = j == _dragging ? _dragAt : EditorLayout.FrontPoint(targets[j].X, targets[j].Y);
            if (verdict != null && TargetFaulty(verdict, s.Segment, s.Template, j))
            {
                Ring(p, 16f, 3f, Fault);
            }

            SetDot(p, 11f, set);
            if (j == s.Target)
            {
                Ring(p, 14f, 2f, Ink);
            }

            Label(j.ToString(CultureInfo.InvariantCulture), new Box(p.X - 12, p.Y - 12, 24, 24), 15f, TextAlign.Center, new RlColor(10, 10, 10, 255));
        }

        Label($"front view of segment {s.Segment}: x across, y up; drag a target", box with { H = 24, X = box.X + 6, W = box.W - 12 }, 14f, TextAlign.Left, Dim);
    }

    /// <summary>
    /// Lists the template of the selected segment. The targets belong to the template, but the gap
    /// marks belong to this segment's group, so the same template can show other gap rows under
    /// another segment.
    /// </summary>
    private void DrawTargetList(EditorSession s, CheckVerdict? verdict)
    {
        var box = EditorLayout.TargetList;
        var d = s.Document;
        Fill(box, Panel);
        Label($"template {s.Template}: {UsedBy(d, s.Template)}", box with { H = 28, X = box.X + 6, W = box.W - 12 }, 15f, TextAlign.Left, Ink);
        var targets = d.Templates[s.Template];
        // Whole rows that fit below the heading: (256 - 34) / 24 gives 9. With target 12 of 20
        // selected and the list at the top, the clamp below moves the first row to 4, so rows 4 to
        // 12 show. It relies on the selected index being below the target count, as
        // EditorSession.Select ensures; otherwise the lower bound could pass the upper one and
        // Math.Clamp would throw.
        int rows = (int)((box.H - 34f) / EditorLayout.RowHeight);
        int gap = d.GapOf(s.Segment);
        // A long template scrolls so that the selected target stays in the list.
        _targetsTop = Math.Clamp(Math.Min(_targetsTop, Math.Max(0, s.Target)), Math.Max(0, s.Target - rows + 1), Math.Max(0, targets.Count - rows));
        for (int j = _targetsTop; j < targets.Count && j < _targetsTop + rows; j++)
        {
            var row = new Box(box.X + 4, box.Y + 30 + ((j - _targetsTop) * EditorLayout.RowHeight), box.W - 8, EditorLayout.RowHeight - 2);
            if (j == s.Target)
            {
                Fill(row, PanelLight);
            }

            bool wrong = verdict != null && TargetFaulty(verdict, s.Segment, s.Template, j);
            var t = targets[j];
            string text = string.Create(CultureInfo.InvariantCulture, $"{j,2}  x {t.X,6:0.000}  y {t.Y,6:0.000}  z {t.Z,5:0.##}{(j >= targets.Count - gap ? "  gap" : "")}");
            Label(text, row with { X = row.X + 4 }, 16f, TextAlign.Left, wrong ? Fault : Ink);
        }

        if (targets.Count == 0)
        {
            Label("no targets: A adds one", box with { Y = box.Y + 40, H = 30 }, 16f, TextAlign.Center, Dim);
        }
    }

    private void DrawSets(EditorSession s, CheckVerdict? verdict)
    {
        var box = EditorLayout.Sets;
        var d = s.Document;
        Fill(box, Panel);
        Label("slot sets (groups of Part segments), with their gaps", box with { H = 26, X = box.X + 6 }, 15f, TextAlign.Left, Dim);
        int rows = (int)((box.H - 30f) / EditorLayout.RowHeight);
        // Scrolls by the least that brings the selected group into view: with 6 rows starting at
        // 0, selecting group 7 makes the first row 2, so groups 2 to 7 show.
        if (s.Group < _setsTop)
        {
            _setsTop = s.Group;
        }
        else if (s.Group >= _setsTop + rows)
        {
            _setsTop = s.Group - rows + 1;
        }

        for (int r = 0; r < rows && _setsTop + r < d.Name.Count; r++)
        {
            int g = _setsTop + r;
            var row = new Box(box.X + 4, box.Y + 28 + (r * EditorLayout.RowHeight), box.W - 8, EditorLayout.RowHeight - 2);
            if (g == s.Group)
            {
                Fill(row, PanelLight);
            }

            bool wrong = verdict != null && GroupFaulty(verdict, g);
            string set = d.Name[g];
            // The list of gaps can be shorter than the list of sets; a set without an entry shows
            // a gap of 0.
            int gap = g < d.Space.Count ? d.Space[g] : 0;
            Label($"{g,3}", row with { W = 40 }, 16f, TextAlign.Left, Dim);
            Symbols(set, new Vector2(row.X + 56, row.Y + (row.H / 2f)), 18f);
            // A group covers Part segments in a row: with a Part of 4, group 2 reads segments 8 to
            // 11.
            Label($"\"{set}\"   gap {gap}   segments {g * d.Part} to {((g + 1) * d.Part) - 1}", row with { X = row.X + 140, W = row.W - 140 }, 16f, TextAlign.Left, wrong ? Fault : Ink);
        }
    }

    private void DrawPicker(EditorSession s)
    {
        var d = s.Document;
        // The selected segment's group can lie past the end of the set list, so the index is
        // checked before the name is read.
        string set = s.Group < d.Name.Count ? d.Name[s.Group] : "";
        int mask = SlotSets.Mask(set);
        for (int slot = 0; slot < 4; slot++)
        {
            var b = EditorLayout.PickerBox(slot);
            // Bit n of the mask stands for slot n. A slot in the set gets a filled box and a light
            // ring, any other a dark box with a ring in its own colour, so its colour shows either
            // way.
            bool on = (mask & (1 << slot)) != 0;
            var colour = Painter.ToRaylib(SlotColours.Of(slot));
            Fill(b, on ? colour : Panel);
            Ring(b.Centre + new Vector2(0, -12), 26f, 2f, on ? Ink : colour);
            Sprite(SpriteNames.Colour[slot], b.Centre + new Vector2(0, -12), 40f);
            Label($"{_bindings.LabelOf(slot)}  {SlotColours.Symbol[slot]}", b with { Y = b.Y + b.H - 30, H = 28 }, 17f, TextAlign.Center, on ? new RlColor(10, 10, 10, 255) : Ink);
        }
    }

    /// <summary>
    /// Stacks the status, the curve place, the report row and the problems from the top down, with
    /// y carrying the next free line. The status speaks only for a verdict on the document as it is
    /// now; the rest may come from an older one, whose problem lines are then dimmed.
    /// </summary>
    private void DrawVerdict(EditorSession s)
    {
        var box = EditorLayout.Verdict;
        Fill(box, Panel);
        var check = s.Check;
        var current = s.CurrentVerdict;
        var shown = current ?? check?.Verdict;
        string status;
        RlColor colour;
        if (check == null)
        {
            (status, colour) = ("the live check is off", Dim);
        }
        else if (current == null)
        {
            (status, colour) = ("checking: the bot plays every rotation...", Amber);
        }
        else if (current.Sound)
        {
            (status, colour) = ("sound: the bot wins at every rotation, no designer mistakes", Good);
        }
        else
        {
            (status, colour) = (current.Finished ? ProblemCount.Of(current.Problems.Count) : "the check did not run", Fault);
        }

        Label(status, box with { H = 28, X = box.X + 8, W = box.W - 16 }, 20f, TextAlign.Left, colour);
        float y = box.Y + 28;
        if (shown?.Place is { } place)
        {
            string text = "curve: " + place;
            float h = TextHeight(text, box.W - 16, 14f);
            Label(text, new Box(box.X + 8, y, box.W - 16, h), 14f, TextAlign.Left, Ink);
            y += h + 2;
        }

        if (shown?.LabelledRow is { } row)
        {
            string text = "report: " + row;
            float h = TextHeight(text, box.W - 16, 14f);
            Label(text, new Box(box.X + 8, y, box.W - 16, h), 14f, TextAlign.Left, Dim);
            y += h + 2;
        }

        // The problems that name what is selected come first: the list has room for a few.
        var lines = new List<string>();
        // With a verdict to show, the problems found on opening get their own heading, so they are
        // not taken for faults of the edited level. Without one they are listed alone, by the else
        // branch further down.
        if (s.OpenProblems.Count > 0 && shown != null)
        {
            // The file as it stands on disk keeps its own problems until it is saved over.
            lines.Add($"the file as opened ({ProblemCount.Of(s.OpenProblems.Count)}; it is not changed until you save):");
            lines.AddRange(s.OpenProblems);
            lines.Add("the level as edited:");
        }

        if (shown != null)
        {
            // Two passes over the same list: first the problems that concern the selection, then
            // the others. Each problem is added in exactly one pass, and the checker's order holds
            // within each.
            foreach (bool selected in new[] { true, false })
            {
                foreach (var p in shown.Problems)
                {
                    // A problem with a template but a negative segment concerns every segment that
                    // uses the template; one that names another segment counts here only if its
                    // group is the selected one.
                    bool here = (p.Template == s.Template && (p.Segment < 0 || p.Segment == s.Segment)) || p.Group == s.Group || p.Segment == s.Segment;
                    if (here == selected)
                    {
                        lines.Add(p.Field.Length > 0 ? $"{p.Field}: {p.Reason}" : p.Reason);
                    }
                }
            }
        }
        else
        {
            lines.AddRange(s.OpenProblems);
        }

        // Keeps 18 units free at the foot of the panel, so there is room for the line that counts
        // what was left out.
        float bottom = box.Y + box.H - 18;
        for (int i = 0; i < lines.Count; i++)
        {
            float h = TextHeight(lines[i], box.W - 16, 14f);
            // Stops at the first entry that does not fit, even if a later one is shorter, so the
            // entries shown are an unbroken start of the list. The count covers all remaining
            // entries, headings included.
            if (y + h > bottom)
            {
                Label($"and {lines.Count - i} more", new Box(box.X + 8, bottom, box.W - 16, 18), 13f, TextAlign.Left, Dim);
                break;
            }

            Label(lines[i], new Box(box.X + 8, y, box.W - 16, h), 14f, TextAlign.Left, current == null ? Dim : Fault);
            y += h + 2;
        }
    }

    /// <summary>Height of a wrapped label: lines of the glyphs' width at that size.</summary>
    private float TextHeight(string text, float width, float size)
    {
        // Measured at the size it will be drawn and divided back, so the result is in design units
        // like the width it is compared with.
        float w = _painter!.Measure(text, 0, text.Length, size * _scale) / _scale;
        // An estimate, not the real wrapping: the 0.97 allows for space lost at line ends. At size
        // 14 in a width of 688, text 700 wide counts as 2 lines and gets 2 × 14 × 1.15 = 32.2.
        // Empty text still counts as one line.
        int lines = Math.Max(1, (int)MathF.Ceiling(w / (width * 0.97f)));
        return lines * size * 1.15f;
    }

    /// <summary>
    /// Needs a running play; Draw calls it only after checking that _play is set.
    /// </summary>
    private void DrawPlayBar(EditorSession s)
    {
        var play = _play!;
        var bar = new Box(0, 0, EditorLayout.Width, 34);
        Fill(bar, new RlColor(0, 0, 0, 160));
        string who = _watching ? "The bot plays" : "Test play";
        string tally = $"attempt {play.Attempts}, won {play.Wins}, failed {play.Failures}";
        string from = _playOnly ? s.FileName : $"from segment {_playFrom}";
        Label($"{who} {from}: {tally}.  Esc: {(_playOnly ? "quit" : "back")}  P: pause", bar, 16f, TextAlign.Center, Ink);
    }

    private void DrawConfirm(EditorSession s)
    {
        // Translucent, so the page flushed just before stays visible but dimmed behind the panel.
        Fill(new Box(0, 0, EditorLayout.Width, EditorLayout.Height), new RlColor(0, 0, 0, 190));
        var panel = new Box(90, 520, 540, 280);
        Fill(panel, PanelLight);
        Label($"{s.FileName} has unsaved changes", panel with { Y = panel.Y + 20, H = 50 }, 28f, TextAlign.Center, Ink);
        Label("Save them before closing?", panel with { Y = panel.Y + 80, H = 40 }, 22f, TextAlign.Center, Dim);
        Fill(ConfirmSave, Panel);
        Label("S: save", ConfirmSave, 22f, TextAlign.Center, Ink);
        Fill(ConfirmDiscard, Panel);
        Label("D: discard", ConfirmDiscard, 22f, TextAlign.Center, Ink);
        Fill(ConfirmKeep, Panel);
        Label("Esc: keep editing", ConfirmKeep, 18f, TextAlign.Center, Ink);
    }

    private void DrawSaveAs(EditorSession s)
    {
        Fill(new Box(0, 0, EditorLayout.Width, EditorLayout.Height), new RlColor(0, 0, 0, 190));
        var panel = new Box(60, 520, 600, 260);
        Fill(panel, PanelLight);
        Label($"Save {s.FileName} as, in {s.Folder.Path}", panel with { Y = panel.Y + 16, H = 40, X = panel.X + 10, W = panel.W - 20 }, 18f, TextAlign.Center, Dim);
        var field = new Box(panel.X + 30, panel.Y + 80, panel.W - 60, 60);
        Fill(field, Panel);
        // The bar marks where typing goes on, and the extension is shown as fixed because
        // EditorSession.SaveAs adds it when it is missing.
        Label(_typed + "|.json", field, 28f, TextAlign.Center, Ink);
        // A refused SaveAs leaves its reason in the session's message; it is repeated here because
        // the header that also shows it lies under the dimming.
        Label(s.Message, panel with { Y = panel.Y + 150, H = 50, X = panel.X + 10, W = panel.W - 20 }, 16f, TextAlign.Center, Dim);
        Label("letters, digits, - and _;  Enter: save   Esc: back", panel with { Y = panel.Y + 205, H = 40 }, 18f, TextAlign.Center, Dim);
    }

    private void DrawOpenList()
    {
        Fill(new Box(0, 0, EditorLayout.Width, EditorLayout.Height), new RlColor(0, 0, 0, 200));
        Label($"Open a level from {_session!.Folder.Path}", new Box(40, OpenListTop - 80, 640, 60), 20f, TextAlign.Center, Ink);
        if (_files.Count == 0)
        {
            Label("no level files there yet: Ctrl+S saves one", new Box(40, OpenListTop, 640, 40), 20f, TextAlign.Center, Dim);
        }

        // Draws at most the first 18 names. The last row then ends at 340 + 17 × 40 + 36 = 1056,
        // inside the 1280 high design space.
        for (int i = 0; i < _files.Count && i < 18; i++)
        {
            var row = new Box(80, OpenListTop + (i * 40f), 560, 36);
            Fill(row, i == _openRow ? PanelLight : Panel);
            Label(_files[i], row, 20f, TextAlign.Center, Ink);
        }
    }

    /// <summary>
    /// Tells whether a target gets a fault mark in the given segment.
    /// </summary>
    private static bool TargetFaulty(CheckVerdict v, int segment, int template, int target)
    {
        foreach (var p in v.Problems)
        {
            // A problem that names one segment still marks the target in every segment sharing the
            // template, because the target itself is shared. The exception is a reason containing
            // "bot", which marks only the segment it names. The match is on the text and is case
            // sensitive, so rewording a reason can change what gets marked.
            if (p.Template == template && p.Target == target && (p.Segment < 0 || p.Segment == segment || !p.Reason.Contains("bot", StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Marks a whole band. A problem that names a target does not spread to every segment of its
    /// template, since TargetFaulty rings that target; it marks a band only through its segment or
    /// group.
    /// </summary>
    private static bool SegmentFaulty(CheckVerdict v, int segment, int template, LevelDocument d)
    {
        foreach (var p in v.Problems)
        {
            if ((p.Template == template && p.Target < 0) || p.Segment == segment || (p.Group >= 0 && p.Group == d.GroupOf(segment)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool GroupFaulty(CheckVerdict v, int group)
    {
        foreach (var p in v.Problems)
        {
            if (p.Group == group)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Shows how far an edit to a template reaches, by naming the first six segments that use it
    /// and counting the rest.
    /// </summary>
    private static string UsedBy(LevelDocument d, int template)
    {
        var segments = new List<string>();
        for (int seg = template; seg < d.SegmentCount && segments.Count < 6; seg += LevelPlan.Templates)
        {
            segments.Add(seg.ToString(CultureInfo.InvariantCulture));
        }

        // If LevelPlan.Templates were 8, template 1 of a 60 segment level would be used by (60 - 1
        // - 1) / 8 + 1 = 8 segments; six are named and 2 more are counted. When no segment uses
        // the template this number means nothing, and the empty case below is returned before it
        // is read.
        int more = ((d.SegmentCount - 1 - template) / LevelPlan.Templates) + 1 - segments.Count;
        return segments.Count == 0 ? "used by no segment" : $"segments {string.Join(", ", segments)}{(more > 0 ? $" and {more} more" : "")}";
    }

    /// <summary>
    /// Takes the colour of the set's first slot only. An empty set, or one that does not start with
    /// a digit from 0 to 3, is grey.
    /// </summary>
    private static RlColor SetColour(string set) =>
        set.Length > 0 && set[0] is >= '0' and <= '3' ? Painter.ToRaylib(SlotColours.Of(set[0] - '0')) : Dim;

    /// <summary>
    /// Places each symbol by its position in the string, so a character that is not a slot leaves
    /// an empty space.
    /// </summary>
    private void Symbols(string set, Vector2 at, float size)
    {
        for (int i = 0; i < set.Length; i++)
        {
            if (set[i] is >= '0' and <= '3')
            {
                Sprite(SpriteNames.Colour[set[i] - '0'], at + new Vector2(i * (size + 2f), 0), size);
            }
        }
    }

    // Drawing in the design space, scaled to the logical frame.
    private Vector2 P(Vector2 p) => _origin + (p * _scale);

    private void Fill(Box b, RlColor c) => _painter!.Rect(_origin.X + (b.X * _scale), _origin.Y + (b.Y * _scale), b.W * _scale, b.H * _scale, c);

    /// <summary>
    /// Only queues the text, in design units; Flush applies the scale. The -1 is what tells it
    /// apart from a symbol.
    /// </summary>
    private void Label(string text, Box b, float size, TextAlign align, RlColor c) => _pending.Add((text, b, size, align, c, -1));

    private void Dot(Vector2 p, float r, RlColor c)
    {
        // Raylib is called directly here, past the painter, so the glyph shader has to be ended
        // first or the shape would be drawn through it. SetDot and Ring do the same.
        _painter!.EndShaded();
        Raylib.DrawCircleV(P(p), r * _scale, c);
    }

    /// <summary>A target's dot: one slice per colour of its set, as many colours as it needs.</summary>
    private void SetDot(Vector2 p, float r, string set)
    {
        int n = 0;
        Span<int> slots = stackalloc int[4];
        foreach (char c in set)
        {
            // The limit of 4 protects the stack buffer from a longer set. A repeated digit is not
            // merged, so it takes a slice of its own.
            if (c is >= '0' and <= '3' && n < 4)
            {
                slots[n++] = c - '0';
            }
        }

        if (n <= 1)
        {
            Dot(p, r, SetColour(set));
            return;
        }

        _painter!.EndShaded();
        // Slices start at the top, since -90 degrees points up where y runs down. Three slots give
        // 120 degrees each: -90 to 30, 30 to 150 and 150 to 270.
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            Raylib.DrawCircleSector(P(p), r * _scale, (i * step) - 90f, ((i + 1) * step) - 90f, 12, Painter.ToRaylib(SlotColours.Of(slots[i])));
        }
    }

    /// <summary>
    /// The radius is the outer edge and the thickness grows inwards: a ring of 14 and 2 covers 12
    /// to 14, just clear of the front view's dot of radius 11.
    /// </summary>
    private void Ring(Vector2 p, float r, float thick, RlColor c)
    {
        _painter!.EndShaded();
        Raylib.DrawRing(P(p), (r - thick) * _scale, r * _scale, 0f, 360f, 36, c);
    }

    private void Sprite(string name, Vector2 at, float size)
    {
        int slot = _painter!.Atlas.SlotOf(name);
        // A name for which the atlas gives a negative slot is skipped, so a missing symbol leaves
        // a blank; queued with that slot, it would be taken for text.
        if (slot >= 0)
        {
            _pending.Add(("", new Box(at.X - (size / 2f), at.Y - (size / 2f), size, size), size, TextAlign.Center, RlColor.White, slot));
        }
    }
}
