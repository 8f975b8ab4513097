/*
 * Plays the editor inside a running game fixture, frame by frame. Open brings the game from the
 * menu to the editor. Clicks and drags are given in the route box's own coordinates and turned
 * into screen positions, while buttons are found by node name under the editor's panel. Most tests
 * begin with Draw, which leaves four points and four edits in the history, and the later counts
 * build on that. Tests of a restart open a second fixture on the same settings or data folder, the
 * sole state the two share.
 */
using System.Numerics;
using Kalmora.Editor;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Editor;

/// <summary>
/// The editor as its author meets it, through the real pointer and keys: points placed, dragged,
/// inserted on the curve and deleted, every edit undone and redone, the level saved and played in
/// the real game, which comes back to the editor with the edits as they were.
/// </summary>
public sealed class EditorFlowTests
{
    // A wide S across the box: long enough for many cells, clear of the box's edges.
    private static readonly Vector2[] Shape = [new(0.15f, 0.85f), new(0.85f, 0.75f), new(0.2f, 0.45f), new(0.85f, 0.2f)];

    /// <summary>
    /// Waits for the menu to stand alone before it opens the editor, and returns once the editor is
    /// on top. The canvas has no points yet, and the game behind it has one level with a score goal
    /// of 16.
    /// </summary>
    private static FlowFixture Open(ISettingsStore? settings = null)
    {
        var f = new FlowFixture(FlowFixture.Levels(FlowFixture.Standing("level0", new ScoreVictoryCondition(16))), settings);
        f.WaitForOnly(PanelType.Menu);
        f.Game.OpenEditor();
        f.WaitForTop(PanelType.Editor);
        return f;
    }

    private static EditorPanel Editor(FlowFixture f) => f.Game.EditorPanel;

    /// <summary>
    /// Goes from box to the route area's local space, then to the world, then through the camera to
    /// the screen. The pointer thus lands where the editor shows the point, whatever the layout or
    /// window size.
    /// </summary>
    private static Vector2 Screen(FlowFixture f, Vector2 box)
    {
        var editor = Editor(f);
        var world = editor.RouteArea.TransformPoint(new Vector3(editor.BoxToLocal(box), 0f));
        var screen = f.Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// A click takes two frames at one place: the first has the pointer down and newly pressed, the
    /// second has it up and newly released.
    /// </summary>
    private static void ClickAt(FlowFixture f, Vector2 box)
    {
        var at = Screen(f, box);
        f.Scene.Step(FlowFixture.Frame, new PointerState(at, true, true, false));
        f.Scene.Step(FlowFixture.Frame, new PointerState(at, false, false, true));
    }

    /// <summary>
    /// The press and the release have frames of their own, with the moves between them. With 6
    /// steps the pointer advances a sixth of the way per frame, and the last move already stands on
    /// the target, so the release adds no movement.
    /// </summary>
    private static void DragFrom(FlowFixture f, Vector2 from, Vector2 to, int steps = 6)
    {
        f.Scene.Step(FlowFixture.Frame, new PointerState(Screen(f, from), true, true, false));
        for (int i = 1; i <= steps; i++) f.Scene.Step(FlowFixture.Frame, new PointerState(Screen(f, Vector2.Lerp(from, to, (float)i / steps)), true, false, false));
        f.Scene.Step(FlowFixture.Frame, new PointerState(Screen(f, to), false, false, true));
    }

    private static void Draw(FlowFixture f)
    {
        foreach (var point in Shape) ClickAt(f, point);
    }

    /// <summary>
    /// Searches depth first and returns the first node that has both the name and a button. A node
    /// with the name but no button is passed over and its children are searched. It throws when
    /// nothing is found.
    /// </summary>
    private static Button ButtonNamed(Node node, string name)
    {
        if (node.Name == name && node.GetComponent<Button>() is { } found) return found;
        for (int i = 0; i < node.ChildCount; i++)
        {
            // The throw from a child's search means just that this branch lacks the button, so it
            // is swallowed and the next child is tried. The throw after the loop reports the
            // failure to the level above.
            try
            {
                return ButtonNamed(node.GetChild(i), name);
            }
            catch (InvalidOperationException)
            {
            }
        }
        throw new InvalidOperationException("no button " + name);
    }

    /// <summary>
    /// Needs a route on show, so at least two points must have been placed. It returns the sprites
    /// themselves, which lets a caller tell by reference whether a rebuild made new ones.
    /// </summary>
    private static (Sprite Start, Sprite Finish) Rings(EditorPanel editor)
    {
        var path = editor.ShownRoute!.PathContainer!;
        Sprite? start = null, finish = null;
        for (int i = 0; i < path.ChildCount; i++)
        {
            var child = path.GetChild(i);
            if (child.Name == "Start") start = child.GetComponent<Image>()!.Sprite;
            if (child.Name == "Finish") finish = child.GetComponent<Image>()!.Sprite;
        }
        return (start!, finish!);
    }

    /// <summary>
    /// The button is looked up again at each press, so a press still finds it after an edit has
    /// rebuilt part of the panel. The search covers the level card too, as it lies under the same
    /// node.
    /// </summary>
    private static void Press(FlowFixture f, string name) => f.Click(ButtonNamed(Editor(f).Node, name));

    /// <summary>From the goal card to the win of a two-part level: two 8s merged in each part (the first part's win may win it all).</summary>
    private static void WinBothParts(FlowFixture f)
    {
        // The goal card may still be up when this is called. Play has begun when the game panel is
        // on top and time runs at its full rate.
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 2000, "play to begin");
        f.Settle();
        f.Merge8s();
        // The wait ends on either outcome, because a win of the whole level may come without the
        // second part ever starting. Waiting for the part's index alone would then run out of
        // frames.
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == 1 || f.Top == PanelType.Win, 2000, "the second part");
        if (f.Top != PanelType.Win)
        {
            f.QueueBlockers();
            // All three must hold before the second merge: the part's line is complete, the game
            // is in its playing state, and time is not slowed or stopped.
            f.StepUntil(() => f.Game.LevelGenerator.IsComplete && f.State == RuleSystem.GameState.GameProcess && f.TimeScale == 1f, 3000, "the second part's play");
            f.Settle();
            f.Merge8s();
        }
        f.WaitForTop(PanelType.Win, 2000);
    }

    /// <summary>
    /// A clicked point travels from the box to the screen and back in floats, so it is compared
    /// within 0.003 of the box's units rather than exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.003f, $"expected {expected}, got {actual}");

    [Fact]
    public void Clicks_place_points_after_the_last_and_the_track_and_its_cells_stand_once_there_are_two()
    {
        var f = Open();
        var editor = Editor(f);
        Assert.Null(editor.ShownRoute);

        ClickAt(f, Shape[0]);
        Assert.Single(editor.Route.Points);
        // One point makes no curve, so no route is shown until the second click.
        Assert.Null(editor.ShownRoute);
        for (int i = 1; i < Shape.Length; i++) ClickAt(f, Shape[i]);

        Assert.Equal(Shape.Length, editor.Route.Points.Length);
        for (int i = 0; i < Shape.Length; i++) AssertNear(Shape[i], editor.Route.Points[i]);
        Assert.NotNull(editor.ShownRoute);
        Assert.True(editor.StandingCells.Count > 10, $"{editor.StandingCells.Count} cells stand along the route");
        // Each click is one edit, so four points give four steps to undo.
        Assert.Equal(Shape.Length, editor.History.Done);
        // The handles stand on the points, where the route puts them.
        var route = editor.ShownRoute!;
        for (int i = 0; i < Shape.Length; i++)
        {
            var world = route.ConvertPointToWorld(Shape[i], route.Node);
            var handle = editor.HandleImages[i].Node.Position;
            Assert.True(Vector2.Distance(world, new Vector2(handle.X, handle.Y)) < 1f, $"handle {i} at {handle}, the route's point at {world}");
        }
    }

    [Fact]
    public void A_drag_moves_a_point_in_one_edit_a_click_on_the_curve_inserts_one_and_delete_takes_the_selected_away()
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        int cells = editor.StandingCells.Count;

        var rings = Rings(editor);

        var moved = new Vector2(0.6f, 0.55f);
        DragFrom(f, Shape[2], moved);
        AssertNear(moved, editor.Route.Points[2]);
        // The route is built again, with the rings of the first build: no new pictures an edit.
        var again = Rings(editor);
        Assert.Same(rings.Start, again.Start);
        Assert.Same(rings.Finish, again.Finish);
        Assert.Equal("Move point", editor.History.UndoName);
        // The drag ran over several frames but adds a single edit: four for the drawing and one
        // for the move make five.
        Assert.Equal(Shape.Length + 1, editor.History.Done);

        // Halfway along the curve's first stretch, a click inserts a point between the first two.
        var onCurve = editor.ShownRoute!.AuthoredPoints[EditorRoute.DefaultSmoothing / 2];
        ClickAt(f, onCurve);
        Assert.Equal(Shape.Length + 1, editor.Route.Points.Length);
        AssertNear(onCurve, editor.Route.Points[1]);
        // The inserted point becomes the selected one. The Delete key below relies on this, since
        // it removes whatever is selected.
        Assert.Equal(1, editor.SelectedPoint);
        Assert.Equal("Insert point", editor.History.UndoName);

        f.Press(GameKeys.Delete);
        Assert.Equal(Shape.Length, editor.Route.Points.Length);
        // The second drawn point is back at index 1, so it was the inserted point that went and
        // not a neighbour.
        AssertNear(Shape[1], editor.Route.Points[1]);
        // No click comes between the two deletions, so a point must still be selected after the
        // first. The button then takes the count from four to three.
        Press(f, "EditorDelete");
        Assert.Equal(Shape.Length - 1, editor.Route.Points.Length);
        Assert.NotEqual(cells, editor.StandingCells.Count);
    }

    [Fact]
    public void Every_edit_is_undone_and_redone_by_keys_and_buttons_back_to_the_empty_canvas()
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        // The click falls on a point that already stands, so it selects that point for the bridge
        // button and adds no edit.
        ClickAt(f, Shape[1]);
        Press(f, "EditorBridge");
        Assert.Single(editor.Route.Bridges);
        Press(f, "CellSizeMore");
        Assert.Equal(95f, editor.Route.CellSize);
        var full = editor.Route;

        // Six edits stand: four points, the bridge and the cell size. Three undos by key take back
        // the size, the bridge and the last point, leaving three points for the three button
        // presses that follow.
        for (int i = 0; i < 3; i++) f.Press(GameKeys.Undo);
        Assert.Equal(Shape.Length - 1, editor.Route.Points.Length);
        Press(f, "EditorUndo");
        Press(f, "EditorUndo");
        Press(f, "EditorUndo");
        Assert.Empty(editor.Route.Points);
        Assert.Null(editor.ShownRoute);
        Assert.False(ButtonNamed(editor.Node, "EditorUndo").Interactable);

        // Five redos by key and one by the button bring back all six edits, so keys and buttons
        // work on the same history.
        for (int i = 0; i < 5; i++) f.Press(GameKeys.Redo);
        Press(f, "EditorRedo");
        // Redo returns the very route object that stood before the undoing, not an equal rebuild.
        Assert.Same(full, editor.Route);
        Assert.Single(editor.Route.Bridges);
        Assert.Single(editor.ShownRoute!.Bridges);
        Assert.False(ButtonNamed(editor.Node, "EditorRedo").Interactable);
    }

    [Fact]
    public void Play_starts_the_level_in_the_game_and_its_win_comes_back_to_the_editor_with_the_edits_as_they_were_and_nothing_kept()
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        // The first part: no speed, a score goal of 1, so the first merge wins it.
        Press(f, "EditorLevel");
        // The presses have to carry each value down to its lowest. With no speed the line cannot
        // reach the finish while the test waits and merges.
        for (int i = 0; i < 7; i++) Press(f, "BaseSpeedLess");
        for (int i = 0; i < 14; i++) Press(f, "MaxSpeedLess");
        for (int i = 0; i < 6; i++) Press(f, "GoalLess");
        // A second part like it, on the same drawn route, mirrored.
        Press(f, "AddPart");
        Press(f, "FlipH");
        Assert.Equal(2, editor.Document.Parts.Length);
        Assert.True(editor.Document.Parts[1].FlipHorizontally);
        // The new part takes over the first part's goal, so the lowered values need not be set
        // again.
        Assert.Equal(1, ((ScoreVictoryCondition)editor.Document.Parts[1].Goal).DesiredScore);
        Press(f, "Done");
        // The document and the count of edits are taken just before play, to be compared by
        // reference and number once the game returns.
        var before = editor.Document;
        int done = editor.History.Done;

        Press(f, "EditorPlay");
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(KeyContainer.EditedTitle, f.Game.TargetPanel.LevelLabel.Value);
        Assert.True(f.Game.LevelManager.PlaysEdited);
        Assert.Equal(2, f.Game.LevelGenerator.CurrentLevelSettingContainer!.LevelSettings.Count);
        WinBothParts(f);
        Assert.Equal(VictoryPanel.TrialNote, f.Game.VictoryPanel.BestLabel.Value);

        f.Click(f.Game.VictoryPanel.NextButton);
        f.WaitForTop(PanelType.Editor, 2000);
        Assert.Same(before, editor.Document);
        Assert.Equal(done, editor.History.Done);
        Assert.False(f.Game.LevelManager.PlaysEdited);
        // A test play leaves the player's progress alone: no game counted, no win recorded for
        // level 0, and the current level unmoved.
        Assert.Equal(0, f.Game.Records.Totals.GamesPlayed);
        Assert.False(f.Game.Records.Get(0).Won);
        Assert.Equal(0, f.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void A_route_that_cannot_be_played_says_why_and_the_game_stays_in_the_editor()
    {
        var f = Open();
        ClickAt(f, Shape[0]);

        Press(f, "EditorPlay");
        // Thirty frames pass so that a change of panel, had play begun, would have time to show.
        f.Step(30);

        Assert.Equal(PanelType.Editor, f.Top);
        Assert.Contains("second point", Editor(f).Message.Value);
    }

    /// <summary>
    /// The last argument says whether the row has a second value to step. The kind is the name
    /// under which the special cell is looked up in the part.
    /// </summary>
    [Theory]
    [InlineData("Bombs", "bomb", true)]
    [InlineData("Chained", "chain", false)]
    [InlineData("Blocked", "blocked", false)]
    [InlineData("Freezing", "temporarilyBlocked", true)]
    public void Each_special_cell_s_row_switches_its_kind_on_and_steps_its_values_as_one_edit_a_press(string row, string kind, bool second)
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        Press(f, "EditorLevel");

        Press(f, row + "Switch");
        var on = LevelEdits.Special(editor.Document.Parts[0], kind);
        Assert.NotNull(on);
        Press(f, row + "ValueMore");
        var stepped = LevelEdits.Special(editor.Document.Parts[0], kind);
        Assert.NotNull(stepped);
        Assert.NotEqual(on, stepped);
        if (second)
        {
            Press(f, row + "SecondMore");
            Assert.NotEqual(stepped, LevelEdits.Special(editor.Document.Parts[0], kind));
        }

        // One undo per press must lead back to the kind being off: three for bombs (switch, value,
        // second value), two for chained cells. If a press made two edits, the kind would still be
        // on after the last undo.
        for (int i = second ? 3 : 2; i > 0; i--) Press(f, "EditorUndo");
        Assert.Null(LevelEdits.Special(editor.Document.Parts[0], kind));
    }

    [Fact]
    public void Esc_closes_the_level_card_first_and_the_editor_only_after()
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        Press(f, "EditorLevel");
        Assert.True(editor.LevelCard.ActiveSelf);

        // Back is called twice from the same place. The first call is used up by the open card and
        // leaves the editor and its points as they are, and the second leaves for the menu.
        Assert.True(f.Game.Back());
        f.Step();
        Assert.False(editor.LevelCard.ActiveSelf);
        Assert.Equal(PanelType.Editor, f.Top);
        Assert.Equal(Shape.Length, editor.Route.Points.Length);

        Assert.True(f.Game.Back());
        f.WaitForOnly(PanelType.Menu);
    }

    [Fact]
    public void Save_keeps_the_route_and_the_level_in_the_store_and_open_brings_them_back_after_new()
    {
        var f = Open();
        var editor = Editor(f);
        var store = new MemoryEditorStore();
        // The store is swapped before anything is saved, so the test reads back from memory what
        // the buttons wrote.
        editor.Store = store;
        Draw(f);
        Press(f, "EditorSave");
        Assert.Equal(["myroute"], store.RouteNames());
        Assert.Single(store.Levels());
        var drawn = editor.Route;

        Press(f, "EditorLevel");
        Press(f, "New");
        Assert.Empty(editor.Route.Points);
        // The name myroute is taken by the saved route, so the new one gets the next number and
        // would not overwrite it.
        Assert.Equal("myroute2", editor.Route.Name);
        Press(f, "Open");
        Assert.Equal(drawn, editor.Route);
        // The opened level remembers its place in the store, which is how the later save finds the
        // entry to replace. Opening also starts a fresh history, so an undo cannot reach back into
        // the document before it.
        Assert.Equal(0, editor.SavedIndex);
        Assert.False(editor.History.CanUndo);

        // Saved again, the level replaces its own entry.
        Press(f, "GoalMore");
        Press(f, "EditorSave");
        var level = Assert.Single(store.Levels());
        Assert.Equal(350, ((ScoreVictoryCondition)level.Parts[0].Goal).DesiredScore);
    }

    [Fact]
    public void The_menu_offers_the_editor_once_the_settings_card_s_developer_switch_is_on_and_remembers_it()
    {
        var settings = new MemorySettingsStore();
        var f = new FlowFixture(FlowFixture.Levels(FlowFixture.Standing("level0")), settings);
        f.WaitForOnly(PanelType.Menu);
        Assert.False(f.Game.MenuPanel.EditorButton!.Node.ActiveInHierarchy);

        f.Click(f.Game.MenuPanel.SettingsButton);
        f.WaitForTop(PanelType.Settings);
        f.Click(f.Game.SettingsPanel.DeveloperSwitch!.Button!);
        Assert.Equal(1, settings.GetInt(SettingsPanel.DeveloperKey, 0));
        f.Click(f.Game.SettingsPanel.BackButton);
        f.WaitForOnly(PanelType.Menu);
        Assert.True(f.Game.MenuPanel.EditorButton.Node.ActiveInHierarchy);
        f.Click(f.Game.MenuPanel.EditorButton);
        f.WaitForTop(PanelType.Editor);
        Press(f, "EditorBack");
        f.WaitForOnly(PanelType.Menu);

        // A second game on the same settings store stands for a restart: the editor button is
        // there without the switch being touched again.
        var again = new FlowFixture(FlowFixture.Levels(FlowFixture.Standing("level0")), settings);
        again.WaitForOnly(PanelType.Menu);
        Assert.True(again.Game.MenuPanel.EditorButton!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_two_part_level_saved_in_the_user_folder_is_found_again_by_the_editor_of_the_next_start()
    {
        // Read once, so both starts and the clean-up use the same folder.
        string dataDir = FlowFixture.DataDir;
        try
        {
            var f = Open();
            var editor = Editor(f);
            editor.Store = new UserContentEditorStore(new Kalmora.Content.User.UserContent(dataDir, ["level0"]));
            Draw(f);
            ClickAt(f, Shape[1]);
            Press(f, "EditorBridge");
            Press(f, "EditorLevel");
            Press(f, "AddPart");
            // Moves the second part to another route, so the saved level refers to one route drawn
            // here and one that was not.
            Press(f, "RouteNext");
            Press(f, "EditorSave");
            Assert.True(editor.Message.Value.StartsWith("Saved", StringComparison.Ordinal), editor.Message.Value);
            var drawn = editor.Route;
            var parts = editor.Document.Parts;
            Assert.True(File.Exists(Path.Combine(dataDir, "user-content", "routes", "myroute.json")));
            Assert.True(File.Exists(Path.Combine(dataDir, "user-content", "levels.json")));

            // The second editor shares nothing with the first but the folder, so what it opens
            // must have come from the files.
            var next = Open();
            var reopened = Editor(next);
            reopened.Store = new UserContentEditorStore(new Kalmora.Content.User.UserContent(dataDir, ["level0"]));
            Press(next, "EditorLevel");
            Press(next, "Open");
            Assert.Equal(drawn.Points.ToArray(), reopened.Route.Points.ToArray());
            Assert.Equal(drawn.Bridges.ToArray(), reopened.Route.Bridges.ToArray());
            Assert.Equal(parts.ToArray(), reopened.Document.Parts.ToArray(), new PartComparer());
            Assert.NotNull(reopened.ShownRoute);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    // Parts read back from a file hold their special cells and goals as new objects.
    private sealed class PartComparer : IEqualityComparer<Kalmora.Content.LevelContent.PartDefinition>
    {
        /// <summary>
        /// Two parts are equal when they are written as the same text, which looks into goals and
        /// special cells by content. A null equals nothing here, not even another null.
        /// </summary>
        public bool Equals(Kalmora.Content.LevelContent.PartDefinition? a, Kalmora.Content.LevelContent.PartDefinition? b) =>
            a != null && b != null && Kalmora.Content.LevelContent.Write(Level(a)) == Kalmora.Content.LevelContent.Write(Level(b));

        /// <summary>
        /// Parts with the same route share a hash, and Equals then decides between them.
        /// </summary>
        public int GetHashCode(Kalmora.Content.LevelContent.PartDefinition part) => part.Route.GetHashCode(StringComparison.Ordinal);

        /// <summary>
        /// The writer takes a whole definition, so the part is wrapped in one with a single level.
        /// The wrapping is the same for both sides and cannot cause a difference.
        /// </summary>
        private static Kalmora.Content.LevelContent.Definition Level(Kalmora.Content.LevelContent.PartDefinition part) =>
            new(0, [new Kalmora.Content.LevelContent.LevelDefinition(false, [part])]);
    }

    [Fact]
    public void A_two_part_level_drawn_and_saved_in_the_shipped_game_is_in_the_map_s_own_section_after_a_restart_and_is_won_there()
    {
        using var data = new TempFolder();
        var settings = new MemorySettingsStore();
        // The tutorials are marked as completed before the game starts, so none steps in while the
        // level is played.
        foreach (var key in new[] { "FirstMerge", "Combo", "MoveLimit", "BlockedCell", "ChainCell", "Bomb" }) settings.SetInt("TutorialCompleted" + key, 1);
        var f = FlowFixture.OnDataFolder(data.Path, settings);
        f.WaitForOnly(PanelType.Menu);
        f.Game.OpenEditor();
        f.WaitForTop(PanelType.Editor);
        Assert.NotNull(Editor(f).FolderWatch);
        Assert.True(Editor(f).FolderWatch!.IsWatching);
        Draw(f);
        Press(f, "EditorLevel");
        for (int i = 0; i < 7; i++) Press(f, "BaseSpeedLess");
        for (int i = 0; i < 14; i++) Press(f, "MaxSpeedLess");
        for (int i = 0; i < 6; i++) Press(f, "GoalLess");
        // The second part on the first shipped route of the choices, mirrored top to bottom.
        Press(f, "AddPart");
        Press(f, "RouteNext");
        Press(f, "FlipV");
        // The route's name is kept for the comparison after the restart. It must differ from the
        // drawn one, or the order of the two parts could not be told from their names.
        string second = Editor(f).Document.Parts[1].Route;
        Assert.NotEqual("myroute", second);
        Press(f, "Done");
        Press(f, "EditorSave");
        Assert.True(Editor(f).Message.Value.StartsWith("Saved", StringComparison.Ordinal), Editor(f).Message.Value);

        var again = FlowFixture.OnDataFolder(data.Path, settings);
        again.WaitForOnly(PanelType.Menu);
        again.Click(again.Game.MenuPanel.MapButton!);
        again.WaitForTop(PanelType.Map);
        var path = again.Game.MapPanel.Path!;
        again.Game.Scroll(20f);
        // The map glides to its target, so the stop is clicked once the scroll has come to rest.
        // Before that its place on the screen would still be changing.
        again.StepUntil(() => path.Scroll == path.Target, 600, "the map to scroll");
        Assert.Equal(1, path.PackCount);
        var stop = path.Stops.Single(s => s.PackLevel == 0 && s.Root.ActiveInHierarchy);
        again.Click(stop.Button);
        again.WaitForTop(PanelType.Level);
        var built = again.Game.LevelGenerator.CurrentLevelSettingContainer!.LevelSettings;
        // The level is built with both routes in the order of its parts, the drawn one first, and
        // the mirroring of the second has survived the file.
        Assert.Equal(["myroute", second], built.Select(p => ((SingleLevelSetting)p).Route.Node.Name));
        Assert.True(((SingleLevelSetting)built[1]).FlipVertically);
        again.Click(again.Game.LevelPanel.PlayButton!);
        again.QueueBlockers();
        again.WaitForTop(PanelType.Target, 4000);
        WinBothParts(again);
        // Played from the map, the level does record its win, under the pack's own records, unlike
        // a test play from the editor.
        Assert.True(again.Game.Records.GetPack(0).Won);
    }

    [Fact]
    public void The_editor_idle_with_a_route_drawn_allocates_nothing_a_frame_and_neither_does_its_test_play()
    {
        var f = Open();
        Draw(f);
        // A few frames pass first, so that work left over from the drawing is not counted as the
        // idle editor's.
        f.Step(10);
        long idle = AllocationProbe.Fewest(() => f.Step(60));
        Assert.Equal(0, idle);

        Press(f, "EditorPlay");
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 2000, "play to begin");
        // The line is left to settle before measuring, so the figure is for steady play and not
        // for its start.
        f.Settle();
        long play = AllocationProbe.Fewest(() => f.Step(60));
        Assert.Equal(0, play);
    }

    [Fact]
    public void A_test_play_lost_goes_back_to_the_editor_from_the_loss_card_and_retry_plays_the_edited_level_again()
    {
        var f = Open();
        var editor = Editor(f);
        Draw(f);
        // A line that runs to the finish in a few seconds.
        editor.ApplyPart("Start speed", p => p with { BaseSpeed = 700f, MaxSpeed = 700f });
        // Taken after the speed edit, so the return to the editor must bring back the fast line
        // too.
        var before = editor.Document;

        Press(f, "EditorPlay");
        f.WaitForTop(PanelType.PreFail, 4000);
        f.Click(f.Game.PreFailPanel.ExitButton!);
        f.WaitForTop(PanelType.Fail, 600);
        // Being on top is not enough, as the card may still be coming in. The click waits until it
        // is fully shown.
        f.StepUntil(() => f.Game.FailPanel.State == PanelState.Shown, 200, "the loss card shown");
        f.Click(f.Game.FailPanel.RetryButton!);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.True(f.Game.LevelManager.PlaysEdited);
        Assert.Equal(KeyContainer.EditedTitle, f.Game.TargetPanel.LevelLabel.Value);

        // The retried level runs with the same speed and is lost the same way, which leads to the
        // loss card again, this time to leave by its exit.
        f.WaitForTop(PanelType.PreFail, 4000);
        f.Click(f.Game.PreFailPanel.ExitButton!);
        f.WaitForTop(PanelType.Fail, 600);
        f.StepUntil(() => f.Game.FailPanel.State == PanelState.Shown, 200, "the loss card shown");
        f.Click(f.Game.FailPanel.ExitButton!);
        f.WaitForTop(PanelType.Editor, 2000);
        Assert.Same(before, editor.Document);
        // Two losses in a row add nothing to the totals, neither games lost nor games played.
        Assert.Equal(0, f.Game.Records.Totals.GamesLost);
        Assert.Equal(0, f.Game.Records.Totals.GamesPlayed);
    }
}
