/*
 * Builds a level's object hierarchy from parsed nodes and records, on the side, the ids, prices,
 * tiles and template names that the content check reads. Load makes one loader per file and Build
 * walks the root: identity first, then the stages with their grids, exits and objects, then first
 * towers, tutorial, leads, held back objects and intro. That order matters, because the stages
 * fill the table of names that the later sections look objects up in, and leads need the manager
 * the tutorial creates. The current file name is shared state: it is swapped while a tutorial file
 * is read, so that errors name the right file.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// Turns a level file into a level template for the level manager. The file is checked as it is read: an unknown
/// template or field, a value of the wrong kind, a duplicate saved id, a tile outside the grid or a reference to
/// nothing stops the load with a <see cref="LevelFileException"/> that names the file, the line and path, and
/// what is wrong.
/// </summary>
public sealed class LevelFileLoader
{
    /// <summary>
    /// These lists are what Keys accepts for each kind of block. A field must be in its list as
    /// well as read below, or a level that uses it is rejected as having an unknown field.
    /// </summary>
    private static readonly string[] LevelKeys = { "name", "id", "stages", "tutorial", "leads", "holdBack", "intro", SceneSettings.Key };
    private static readonly string[] StageKeys = { "name", "start", "grid", "exit", "firstTowers", "objects" };
    private static readonly string[] GridKeys = { "cell", "columns", "rows", "origin", "open", "price", "style", "fence", "holes", "tiles", "field" };
    private static readonly string[] TileKeys = { "cell", "price", "style", "id", "name" };
    private static readonly string[] ExitKeys = { "at", "turn", "price", "tooltip" };
    /// <summary>
    /// Only the fields common to all placements; Place adds the parameters of the chosen template
    /// to them.
    /// </summary>
    private static readonly string[] PlacementKeys = { "template", "name", "at", "turn", "tile", "id", "set" };

    // The file whose nodes are being read: the level's, or a tutorial file it names.
    private string file;
    private readonly LevelContext context;
    private readonly LevelDefinition level = new();
    /// <summary>
    /// The level, its tiles and its placed objects share this one set, so a tile cannot take the id
    /// of an object in another stage. Upper and lower case count as different.
    /// </summary>
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);
    // Objects by name, for the references of the stages' first towers and of the tutorial.
    private readonly Dictionary<string, SceneObject> named = new(StringComparer.Ordinal);

    /// <summary>
    /// One loader serves one load: the ids, names and definition pile up in its fields and are not
    /// reset.
    /// </summary>
    private LevelFileLoader(string file, LevelContext context)
    {
        this.file = file;
        this.context = context;
        level.file = file;
    }

    /// <summary>Reads and builds a level file; the name used in messages is the file's name.</summary>
    public static LevelDefinition LoadFile(string path, LevelContext context)
        => Load(ReadFile(path), Path.GetFileName(path), context);

    /// <summary>Reads a level file's values without building anything (a scene reads its own block first).</summary>
    public static LevelNode ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(Path.GetFileName(path), 1, "", "cannot be read: " + e.Message);
        }
        return LevelNode.Parse(bytes, Path.GetFileName(path));
    }

    public static LevelDefinition Load(byte[] utf8, string file, LevelContext context)
        => Load(LevelNode.Parse(utf8, file), file, context);

    public static LevelDefinition Load(LevelNode root, string file, LevelContext context)
    {
        // The loader fills its definition while it builds, so the definition is handed out only
        // after Build has finished without an error.
        var loader = new LevelFileLoader(file, context);
        var template = SceneObject.CreateTemplate("Level");
        try
        {
            loader.Build(root, template);
        }
        catch
        {
            // The template exists before the first check runs, so a mistake anywhere in the file
            // would leave a half-built level behind. The bare throw passes on the same exception
            // with its stack trace.
            EngineObject.DestroyImmediate(template);
            throw;
        }
        return loader.level;
    }

    // ---- reading --------------------------------------------------------------------------------------

    private void Keys(LevelNode node, string[] allowed, IEnumerable<string> more = null)
    {
        // The kind is checked before the fields, so a list or a number where an object belongs is
        // reported as that and not as a field problem.
        Expect(node, LevelNodeKind.Object);
        foreach (var m in node.members)
            if (Array.IndexOf(allowed, m.Key) < 0 && (more == null || !more.Contains(m.Key)))
                throw new LevelFileException(file, m.Value, $"unknown field '{m.Key}' (expected one of {string.Join(", ", allowed.Concat(more ?? Array.Empty<string>()))})");
    }

    private void Expect(LevelNode node, LevelNodeKind kind)
    {
        // A throwaway node of the expected kind is made only to get its readable name for the
        // message.
        if (node.kind != kind)
            throw new LevelFileException(file, node, $"expected {new LevelNode { kind = kind }.KindName}, found {node.KindName}");
    }

    /// <summary>
    /// Checks presence alone; the caller still has to check the kind of what it gets.
    /// </summary>
    private LevelNode Required(LevelNode parent, string key)
        => parent.Get(key) ?? throw new LevelFileException(file, parent, $"'{key}' is missing");

    /// <summary>
    /// Leaving the fallback out, or passing null, makes the key required. A missing key is reported
    /// at the parent, since it has no node of its own. Number, Whole and Point follow the same
    /// rule.
    /// </summary>
    private string Text(LevelNode parent, string key, string fallback = null)
    {
        var n = parent.Get(key);
        if (n == null)
            return fallback ?? throw new LevelFileException(file, parent, $"'{key}' is missing");
        return (string)FieldOverrides.Convert(n, typeof(string), file, context.money);
    }

    private float Number(LevelNode parent, string key, float? fallback = null)
    {
        var n = parent.Get(key);
        if (n == null)
            return fallback ?? throw new LevelFileException(file, parent, $"'{key}' is missing");
        return (float)FieldOverrides.Convert(n, typeof(float), file, context.money);
    }

    private int Whole(LevelNode parent, string key, int? fallback = null)
    {
        var n = parent.Get(key);
        if (n == null)
            return fallback ?? throw new LevelFileException(file, parent, $"'{key}' is missing");
        return (int)FieldOverrides.Convert(n, typeof(int), file, context.money);
    }

    /// <summary>
    /// Takes no null fallback, so unlike the readers above it treats a missing key as normal.
    /// </summary>
    private bool Flag(LevelNode parent, string key, bool fallback)
    {
        var n = parent.Get(key);
        return n == null ? fallback : (bool)FieldOverrides.Convert(n, typeof(bool), file, context.money);
    }

    private Vector3 Point(LevelNode parent, string key, Vector3? fallback = null)
    {
        var n = parent.Get(key);
        if (n == null)
            return fallback ?? throw new LevelFileException(file, parent, $"'{key}' is missing");
        return (Vector3)FieldOverrides.Convert(n, typeof(Vector3), file, context.money);
    }

    private (int c, int r) Cell(LevelNode n)
    {
        // Comparing with the floor rejects fractions: 2.5 fails while 2.0 passes as 2. Negative
        // whole numbers pass too, so callers check the range against their grid.
        if (n.kind != LevelNodeKind.Array || n.items.Count != 2 || n.items.Any(i => i.kind != LevelNodeKind.Number || i.number != Math.Floor(i.number)))
            throw new LevelFileException(file, n, $"expected a cell [column, row], found {n.KindName}");
        return ((int)n.items[0].number, (int)n.items[1].number);
    }

    private void SavedId(string id, LevelNode at)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new LevelFileException(file, at, "a saved id must not be empty");
        // The id joins the definition only after both checks, so the recorded list holds no blanks
        // and no repeats.
        if (!ids.Add(id)) throw new LevelFileException(file, at, $"the saved id '{id}' is used twice");
        level.savedIds.Add((id, at));
    }

    // ---- building ------------------------------------------------------------------------------------

    private void Build(LevelNode root, SceneObject template)
    {
        Keys(root, LevelKeys);
        if (root.Get(SceneSettings.Key) is { } scene)
        {
            level.scene = SceneSettings.Read(scene, file);
            // The two upgrade prices of a scene block join the level's price list, each with the
            // node it was written at.
            foreach (var (what, u) in new[] { ("capacity", level.scene.capacity), ("speed", level.scene.speed) })
                level.prices.Add(($"the {what} upgrade", u.price, scene.Get("upgrades").Get(what).Get("price")));
        }
        level.name = Text(root, "name");
        // Must be known before the stages are built, because DefaultTileId puts it at the front of
        // the id of each tile that has none of its own.
        level.id = Text(root, "id");
        template.name = level.name;
        var entity = template.AddComponent<SavedEntityImplementation>();
        entity.id = level.id;
        SavedId(level.id, root.Get("id"));
        var controller = template.AddComponent<LevelController>();
        controller.prefixCurrentLevel = "current_stage";
        controller.transitionImage = context.transitionImage;
        level.template = controller;

        var stages = Required(root, "stages");
        Expect(stages, LevelNodeKind.Array);
        if (stages.items.Count == 0) throw new LevelFileException(file, stages, "a level needs at least one stage");
        // The tower lists wait until all stages are built, so that a list can name an object
        // placed by any stage.
        var towerLists = new List<(LevelNode list, int stage)>();
        for (int i = 0; i < stages.items.Count; i++)
        {
            var stageNode = stages.items[i];
            Keys(stageNode, StageKeys);
            var stage = SceneObject.Create(Text(stageNode, "name", $"Stage {i + 1}"), template.transform);
            // The controller's levels and start positions and the definition's stages each grow by
            // one per turn of this loop. Index i must mean the same stage in all three, so keep
            // these additions together.
            controller.levels.Add(stage);
            var info = new StageDefinition { node = stageNode };
            level.stages.Add(info);

            var start = SceneObject.Create("Start", stage.transform, Point(stageNode, "start"));
            controller.playerInitPositions.Add(start.transform);

            // The grid comes before the exit and the objects, because both are hung on its tiles.
            // A stage without a grid passes null on, and its things then hang on the stage itself.
            var grid = stageNode.Get("grid") is { } g ? BuildGrid(g, stage.transform, i, info) : null;
            // Stays null when the player starts outside the grid. The start position and the grid
            // are both measured from the stage, so no conversion is needed.
            if (grid != null) info.startCell = grid.CellOf(start.transform.localPosition);

            if (stageNode.Get("exit") is { } exit) BuildExit(exit, stage.transform, controller, grid);
            info.exits = stageNode.Get("exit") != null ? 1 : 0;

            if (stageNode.Get("objects") is { } objects)
            {
                Expect(objects, LevelNodeKind.Array);
                foreach (var p in objects.items) Place(p, stage.transform, grid);
            }
            if (stageNode.Get("firstTowers") is { } towers) towerLists.Add((towers, i));
        }
        // Only the first stage's towers hold its exit back; the list is of the stage the player is on when it loads.
        foreach (var (list, _) in towerLists)
        {
            Expect(list, LevelNodeKind.Array);
            foreach (var item in list.items)
            {
                var name = (string)FieldOverrides.Convert(item, typeof(string), file, context.money);
                if (!named.TryGetValue(name, out var tower))
                    throw new LevelFileException(file, item, $"there is no object named '{name}' in this level");
                if (tower.GetComponent<UnlockableController>() == null)
                    throw new LevelFileException(file, item, $"'{name}' cannot be bought: it has no UnlockableController");
                controller.level1Towers.Add(tower);
            }
        }
        // Placed after the stages so that steps can name their objects, and before the leads and
        // holdBack, which look for the OnboardingManager built here. A text value names a tutorial
        // file; anything else goes to BuildTutorial, which accepts only a list.
        if (root.Get("tutorial") is { } tutorial)
        {
            if (tutorial.kind != LevelNodeKind.Text) BuildTutorial(tutorial, template.transform);
            else
            {
                // A tutorial of its own file under content/tutorials, shared by the levels that name it.
                var (steps, tutorialFile) = LoadTutorialFile(tutorial);
                string levelFile = file;
                // The nodes now come from the tutorial file, so errors must carry its name. The
                // finally block restores the level's name, which the sections below report under.
                file = tutorialFile;
                try { BuildTutorial(steps, template.transform); }
                finally { file = levelFile; }
            }
        }
        if (root.Get("leads") is { } leads) BuildLeads(leads, template.transform);
        // Objects of this level that stay hidden until the tutorial is done, whichever tutorial it plays.
        if (root.Get("holdBack") is { } held)
        {
            var manager = template.GetComponentInChildren<OnboardingManager>(includeInactive: true)
                ?? throw new LevelFileException(file, held, "only a level with a tutorial can hold things back");
            foreach (var name in (List<string>)FieldOverrides.Convert(held, typeof(List<string>), file, context.money))
                manager.blockedObjects.Add(Find(name, held));
        }
        BuildIntro(root.Get("intro"), template.transform);
    }

    /// <summary>A stage's tile grid in the level's space.</summary>
    private sealed class Grid
    {
        /// <summary>
        /// X is the tile size across columns, along the world's X axis; Y is the size across rows,
        /// along the world's Z axis.
        /// </summary>
        public Vector2 cell;
        public int columns, rows;
        /// <summary>
        /// The centre of tile [0, 0], not a corner of the grid.
        /// </summary>
        public Vector3 origin;
        /// <summary>
        /// Holes have no entry, so a cell inside the grid may still be missing here.
        /// </summary>
        public readonly Dictionary<(int, int), SceneObject> tiles = new();

        /// <summary>
        /// With cells of 4 by 3 and the origin at zero, column 2, row 1 is centred on (8, 0, 3).
        /// </summary>
        public Vector3 Centre(int c, int r) => origin + new Vector3(c * cell.X, 0f, r * cell.Y);

        public (int c, int r)? CellOf(Vector3 p)
        {
            // Half a cell is added because the origin is a tile's centre. With cells 4 wide and
            // the origin at 0, x = 5.9 gives 1.975 and column 1, while x = 6 gives column 2. The
            // floor matters below zero: x = -2.1 gives -0.025 and column -1, which is outside,
            // where a plain cast would give column 0.
            int c = (int)MathF.Floor((p.X - origin.X) / cell.X + 0.5f);
            int r = (int)MathF.Floor((p.Z - origin.Z) / cell.Y + 0.5f);
            // Null means outside the grid. A hole still counts as a cell here; OnTile is where it
            // is refused.
            return c >= 0 && c < columns && r >= 0 && r < rows ? (c, r) : null;
        }
    }

    private Grid BuildGrid(LevelNode g, Transform stage, int stageIndex, StageDefinition info)
    {
        Keys(g, GridKeys);
        var grid = new Grid();
        var cellNode = Required(g, "cell");
        // A single number makes square cells: 4 becomes 4 by 4.
        grid.cell = cellNode.kind == LevelNodeKind.Number
            ? new Vector2((float)cellNode.number)
            : (Vector2)FieldOverrides.Convert(cellNode, typeof(Vector2), file, context.money);
        // CellOf divides by both sizes, and a negative one would turn the grid around.
        if (grid.cell.X <= 0f || grid.cell.Y <= 0f) throw new LevelFileException(file, cellNode, "a cell must be larger than 0");
        grid.columns = Whole(g, "columns");
        grid.rows = Whole(g, "rows");
        if (grid.columns < 1 || grid.rows < 1) throw new LevelFileException(file, g, "a grid needs at least one column and one row");
        grid.origin = Point(g, "origin", Vector3.Zero);
        info.columns = grid.columns;
        info.rows = grid.rows;
        // Price and style are defaults that an entry under tiles can replace for its own cell. The
        // fence setting has no such override and goes to the whole grid.
        float price = Number(g, "price", 100f);
        string style = Text(g, "style", "grass");
        bool fence = Flag(g, "fence", false);

        var cellsNode = new Dictionary<(int, int), LevelNode>();
        (int, int) InGrid(LevelNode n)
        {
            // Columns run from 0 to columns - 1 and rows likewise. Later code uses the returned
            // pair as a key without checking it again.
            var (c, r) = Cell(n);
            if (c < 0 || c >= grid.columns || r < 0 || r >= grid.rows)
                throw new LevelFileException(file, n, $"the tile [{c}, {r}] is outside the grid of {grid.columns} × {grid.rows}");
            return (c, r);
        }
        var open = new HashSet<(int, int)>();
        if (g.Get("open") is { } openNode)
        {
            Expect(openNode, LevelNodeKind.Array);
            foreach (var n in openNode.items) open.Add(InGrid(n));
        }
        // Open cells and holes are sets, so listing a cell twice changes nothing. A cell in both
        // lists is a hole, because the loop below skips it before it looks at the open set.
        var holes = new HashSet<(int, int)>();
        if (g.Get("holes") is { } holesNode)
        {
            Expect(holesNode, LevelNodeKind.Array);
            foreach (var n in holesNode.items) holes.Add(InGrid(n));
        }
        var overrides = new Dictionary<(int, int), LevelNode>();
        if (g.Get("tiles") is { } tilesNode)
        {
            Expect(tilesNode, LevelNodeKind.Array);
            foreach (var t in tilesNode.items)
            {
                Keys(t, TileKeys);
                var at = InGrid(Required(t, "cell"));
                // Works only because the holes have been read by now. Unlike the two sets, a
                // repeated entry here is an error, as two descriptions of one tile could disagree.
                if (holes.Contains(at)) throw new LevelFileException(file, t, "this cell is a hole: it has no tile to change");
                if (!overrides.TryAdd(at, t)) throw new LevelFileException(file, t, "this tile is described twice");
            }
        }

        var tilesRoot = SceneObject.Create("Tiles", stage);
        for (int r = 0; r < grid.rows; r++)
        for (int c = 0; c < grid.columns; c++)
        {
            if (holes.Contains((c, r))) continue;
            // Leaves t null for a tile without an entry, and the grid's defaults then apply. An
            // entry may also give just some of the fields.
            overrides.TryGetValue((c, r), out var t);
            float tilePrice = t != null ? Number(t, "price", price) : price;
            string tileStyle = t != null ? Text(t, "style", style) : style;
            // Checked tile by tile, so an unknown style on the grid is reported when a tile falls
            // back on it.
            if (!TileTemplate.StyleNames.Contains(tileStyle))
                throw new LevelFileException(file, t?.Get("style") ?? g.Get("style"), $"unknown tile style '{tileStyle}' (expected one of {string.Join(", ", TileTemplate.StyleNames)})");
            string id = t?.Get("id") != null ? Text(t, "id") : DefaultTileId(stageIndex, c, r);
            // Generated ids go through the same duplicate check as written ones, so an id chosen
            // by hand cannot collide with a generated one unnoticed.
            SavedId(id, t?.Get("id") ?? g);
            bool isOpen = open.Contains((c, r));
            var tile = TileTemplate.Build(tilesRoot.transform, $"Tile {c},{r}", grid.cell, isOpen, new Amount(context.money, tilePrice), id, tileStyle, fence);
            tile.Place(grid.Centre(c, r));
            grid.tiles[(c, r)] = tile;
            // The tutorial names a tile by its saved id, or by the name the level gives it ("First Tile").
            named.TryAdd(id, tile);
            // The id above gives way quietly if the key is taken, but a name written in the file
            // must be free, or a tutorial could point at the wrong object.
            if (t?.Get("name") is { } tileName && !named.TryAdd(Text(t, "name"), tile))
                throw new LevelFileException(file, tileName, $"another object of this level is named '{Text(t, "name")}'");
            info.tiles[(c, r)] = isOpen;
            // A tile that starts open is never bought, so its price is not recorded. The node is
            // the closest place the price was written: the tile's, then the grid's, then the grid
            // block when the default of 100 applies.
            if (!isOpen) level.prices.Add(($"tile [{c}, {r}]", tilePrice, t?.Get("price") ?? g.Get("price") ?? g));
        }
        if (g.Get("field") is { } field)
        {
            var size = (Vector2)FieldOverrides.Convert(field, typeof(Vector2), file, context.money);
            // The origin is the first tile's centre, so the middle lies half of columns - 1 cells
            // away: 5 columns of 4 give 8, halfway between centres 0 and 16. The height of -0.2
            // keeps the plane below the grid's origin level.
            var centre = grid.origin + new Vector3((grid.columns - 1) * grid.cell.X * 0.5f, -0.2f, (grid.rows - 1) * grid.cell.Y * 0.5f);
            var land = SceneObject.Create("Field", stage, centre);
            MeshRenderer.Add(land, PrimitiveShape.Plane, Palette.Field, new Vector3(size.X, 1f, size.Y)).castShadow = false;
        }
        return grid;
    }

    /// <summary>
    /// For a level with id farm, the second stage's tile at column 3, row 0 becomes
    /// farm.stage1.tile3_0; the stage number counts from 0. Reordering stages or shifting cells
    /// changes these ids, so state saved under the old ones no longer matches.
    /// </summary>
    private string DefaultTileId(int stage, int c, int r) => $"{level.id}.stage{stage}.tile{c}_{r}";

    private void BuildExit(LevelNode exit, Transform stage, LevelController controller, Grid grid)
    {
        Keys(exit, ExitKeys);
        float price = Number(exit, "price");
        // Number has already thrown if the price is missing, so the node recorded here exists.
        level.prices.Add(("the exit", price, exit.Get("price")));
        // No tile is named for an exit, so its point alone decides which tile it belongs to.
        var (parent, local) = OnTile(Point(exit, "at"), stage, grid, null, exit.Get("at"));
        // The exit opens its own door when paid; the level's one door field would hold only the last stage's.
        var o = ExitZoneTemplate.Build(parent, context.money, price, Text(exit, "tooltip", "OPEN THE TOWERS FIRST"), out _);
        o.Place(local, Number(exit, "turn", 0f));
    }

    private void Place(LevelNode p, Transform stage, Grid grid)
    {
        var templateNode = Required(p, "template");
        string templateName = Text(p, "template");
        // The template has to be found before the fields are checked, because its parameters
        // decide which extra fields are allowed.
        if (!TemplateRegistry.TryGet(templateName, out var entry))
            throw new LevelFileException(file, templateNode, $"unknown template '{templateName}' (known: {string.Join(", ", TemplateRegistry.Names.OrderBy(n => n))})");
        level.templates.Add((templateName, templateNode));
        Keys(p, PlacementKeys, entry.parameters.Select(x => x.name));
        var at = Point(p, "at");

        // A tile field overrides the cell the point falls in, so a thing can belong to one tile
        // while standing over its neighbour.
        var (parent, local) = OnTile(at, stage, grid, p.Get("tile"), p.Get("at"));

        var placement = new TemplatePlacement { parent = parent, money = context.money, player = context.player, banner = context.banner, name = p.Get("name")?.text };
        foreach (var param in entry.parameters)
        {
            // An absent parameter is left out of the values, which leaves it to the template's
            // Build to deal with the gap.
            if (p.Get(param.name) is not { } v) continue;
            if (param.kind == TemplateParamKind.Block)
            {
                // A block has a structure of its own, so the parameter brings its own reader
                // instead of using the common conversion.
                placement.values[param.name] = param.read(v, file);
                continue;
            }
            // Any kind not listed is read as a Vector3, so a new scalar kind needs its own arm
            // here.
            var type = param.kind switch
            {
                TemplateParamKind.Number => typeof(float),
                TemplateParamKind.Integer => typeof(int),
                TemplateParamKind.Text => typeof(string),
                TemplateParamKind.Flag => typeof(bool),
                TemplateParamKind.Color => typeof(Color),
                _ => typeof(Vector3),
            };
            placement.values[param.name] = FieldOverrides.Convert(v, type, file, context.money);
            // The or belongs to the name pattern and binds before the &&, so both names count as
            // prices only when the parameter is a Number.
            if (param.name is "amount" or "price" && param.kind == TemplateParamKind.Number)
                level.prices.Add(($"{templateName} {param.name}", (float)placement.values[param.name], v));
        }
        // The placement took the raw text of this node earlier; a name of another kind is stopped
        // here, before Build can use it.
        if (p.Get("name") is { } nameNode) Expect(nameNode, LevelNodeKind.Text);
        var built = entry.Build(placement);
        if (placement.name != null) built.name = placement.name;

        if (p.Get("set") is { } set)
        {
            Expect(set, LevelNodeKind.Object);
            // Runs after Build, so the file's values replace what the template put there, and
            // before the saved id is assigned, so the id field has the last word.
            foreach (var m in set.members) FieldOverrides.Apply(built, m.Key, m.Value, file, context.money);
        }
        // Looks on the built object itself. A written id adds the component where it is absent; a
        // template that already has it must be given an id; with neither, the object keeps no
        // saved state.
        var entity = built.GetComponent<SavedEntityImplementation>();
        if (p.Get("id") is { } idNode)
        {
            string id = Text(p, "id");
            if (entity == null) entity = built.AddComponent<SavedEntityImplementation>();
            entity.id = id;
            SavedId(id, idNode);
        }
        else if (entity != null)
        {
            throw new LevelFileException(file, p, $"a '{templateName}' keeps saved state and needs a stable 'id'");
        }
        built.Place(local, Number(p, "turn", 0f));
        // Objects without a written name may share one: the first keeps the entry and later ones
        // cannot be looked up by it. Only a name written in the file must be unique.
        if (!named.TryAdd(built.name, built) && p.Get("name") != null)
            throw new LevelFileException(file, p.Get("name"), $"the name '{built.name}' is used twice in this level");
    }

    /// <summary>
    /// Where a thing at a point of the level goes: under the content of the tile it stands on (so it appears with
    /// the tile), or the stage itself outside any grid.
    /// </summary>
    private (Transform parent, Vector3 local) OnTile(Vector3 at, Transform stage, Grid grid, LevelNode tileNode, LevelNode atNode)
    {
        (int c, int r)? cell = null;
        // A named tile must exist in the grid, while a point that falls outside the grid is
        // accepted and goes to the stage.
        if (tileNode != null)
        {
            if (grid == null) throw new LevelFileException(file, tileNode, "this stage has no tile grid");
            var (c, r) = Cell(tileNode);
            if (c < 0 || c >= grid.columns || r < 0 || r >= grid.rows)
                throw new LevelFileException(file, tileNode, $"the tile [{c}, {r}] is outside the grid of {grid.columns} × {grid.rows}");
            cell = (c, r);
        }
        else if (grid != null) cell = grid.CellOf(at);
        if (cell is not { } k) return (stage, at);
        // The cell is known to be in range, so a missing entry can only be a hole. The error
        // points at the tile field if there is one, otherwise at the point.
        if (!grid.tiles.TryGetValue(k, out var tile))
            throw new LevelFileException(file, tileNode ?? atNode, $"there is no tile at [{k.c}, {k.r}] (it is a hole)");
        // The point becomes relative to the tile's centre: (9, 0, 4) on a tile centred at (8, 0,
        // 4) becomes (1, 0, 0). This relies on the tile having a child at exactly this path.
        return (tile.transform.Find("Unlocked/Content"), at - grid.Centre(k.c, k.r));
    }

    // ---- tutorial --------------------------------------------------------------------------------------

    private void BuildTutorial(LevelNode steps, Transform level)
    {
        Expect(steps, LevelNodeKind.Array);
        var tutorial = TutorialTemplate.Build(level, context.compass, context.compassArrow, context.arrowSafeArea);
        var manager = tutorial.GetComponent<OnboardingManager>();
        // The steps become objects under the tutorial and entries in the manager's own list, in
        // file order.
        BuildSteps(steps, tutorial.transform, manager, manager.actions);
    }

    /// <summary>
    /// The level's leads: each a tutorial file of its own taken up once the level's tutorial is done, speaking while
    /// the player is inside its box (`at`, `size`; everywhere without one) and stored by the file's name.
    /// </summary>
    private void BuildLeads(LevelNode leads, Transform level)
    {
        Expect(leads, LevelNodeKind.Array);
        // Finds the manager that BuildTutorial added under the same template; inactive objects are
        // searched too.
        var manager = level.gameObject.GetComponentInChildren<OnboardingManager>(includeInactive: true)
            ?? throw new LevelFileException(file, leads, "only a level with a tutorial can have leads");
        foreach (var node in leads.items)
        {
            Keys(node, new[] { "tutorial", "at", "size" });
            var name = node.Get("tutorial") ?? throw new LevelFileException(file, node, "a lead names its 'tutorial'");
            var o = SceneObject.Create("Lead " + name.text, manager.transform);
            if (node.Get("at") is { } at)
                o.transform.localPosition = (Vector3)FieldOverrides.Convert(at, typeof(Vector3), file, context.money);
            var lead = o.AddComponent<OnboardingLead>();
            lead.manager = manager;
            if (node.Get("size") is { } size)
                lead.areaSize = (Vector3)FieldOverrides.Convert(size, typeof(Vector3), file, context.money);
            // Called before the file name is swapped, so a bad or missing tutorial name is
            // reported in the level file, where it is written.
            var (steps, leadFile) = LoadTutorialFile(name);
            // The key follows the tutorial file's name, so renaming that file also changes the key
            // the lead is stored under.
            lead.key = "onboarding_lead_" + name.text;
            string levelFile = file;
            file = leadFile;
            // The lead keeps its steps in its own list, but objects its steps hold back go to the
            // manager's shared list.
            try { BuildSteps(steps, o.transform, manager, lead.actions); }
            finally { file = levelFile; }
            manager.leads.Add(lead);
        }
    }

    private void BuildSteps(LevelNode steps, Transform parent, OnboardingManager manager, List<OnboardingAction> into)
    {
        Expect(steps, LevelNodeKind.Array);
        foreach (var s in steps.items)
        {
            Keys(s, new[] { "step", "name", "target", "set", "holdBack" });
            if (s.Get("holdBack") is { } hold)
            {
                foreach (var name in ((List<string>)FieldOverrides.Convert(hold, typeof(List<string>), file, context.money)))
                    manager.blockedObjects.Add(Find(name, hold));
                // An entry with holdBack and no step only hides objects and adds nothing to the
                // sequence. With both fields, it does both.
                if (s.Get("step") == null) continue;
            }
            string kind = Text(s, "step");
            var type = OnboardingSteps.Find(kind)
                ?? throw new LevelFileException(file, s.Get("step"), $"unknown tutorial step '{kind}' (known: {string.Join(", ", OnboardingSteps.Names)})");
            // The object is named after the step kind unless the file gives a name. Later steps
            // refer to it by that name.
            var action = (OnboardingAction)SceneObject.Create(Text(s, "name", kind), parent).AddComponent(type);
            if (s.Get("target") is { } targetNode)
            {
                string target = Text(s, "target");
                action.target = FindPath(target, targetNode);
            }
            if (s.Get("set") is { } set)
            {
                Expect(set, LevelNodeKind.Object);
                foreach (var m in set.members)
                {
                    // A field that holds an object (a station, a stack, a tile, another step) takes a name.
                    var field = type.GetField(m.Key, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
                    if (field != null && IsReference(field.FieldType))
                    {
                        field.SetValue(action, Reference(m.Value, field.FieldType, into));
                        continue;
                    }
                    // The file writes only the field; the step's type name is put in front so that
                    // Apply gets the component and the field together.
                    FieldOverrides.Apply(action.gameObject, type.Name + "." + m.Key, m.Value, file, context.money);
                }
            }
            // Added last, so the list Reference searches holds only earlier steps: a step cannot
            // refer to itself or to one still to come.
            into.Add(action);
        }
    }

    /// <summary>The folder of the tutorial files a level may name instead of listing its steps.</summary>
    public static string TutorialFolder => Path.Combine(AppContext.BaseDirectory, "content", "tutorials");

    private (LevelNode steps, string file) LoadTutorialFile(LevelNode node)
    {
        string name = node.text;
        // A plain name only: the file stays inside the tutorials folder.
        if (name.Length == 0 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_'))
            throw new LevelFileException(file, node, $"a tutorial is named by letters, digits, '-' and '_' only, not '{name}'");
        string fileName = name + ".json";
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path.Combine(TutorialFolder, fileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file and an unreadable one give the same message, placed at the node that
            // names the tutorial.
            throw new LevelFileException(file, node, $"there is no tutorial '{name}' in {TutorialFolder}");
        }
        // The file name goes back with the nodes because the caller must report errors in them
        // under it.
        return (LevelNode.Parse(bytes, fileName), fileName);
    }

    /// <summary>
    /// Fields of these types take the name of an object; all others are converted as plain values
    /// by FieldOverrides.
    /// </summary>
    private static bool IsReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);

    /// <summary>
    /// What a tutorial step's object field names: "player.survivors" or "player.ammo" (the player's stacks), an
    /// earlier step by its name, or an object of the level by name or "Name/Child" (a tile by its saved id), whose
    /// component of the field's type (on it or below it) is taken.
    /// </summary>
    private object Reference(LevelNode node, Type type, List<OnboardingAction> earlier)
    {
        string name = (string)FieldOverrides.Convert(node, typeof(string), file, context.money);
        if (name is "player.survivors" or "player.ammo")
        {
            // A file read without a game around it (the content check) has no player: the field stays empty.
            if (context.player == null) return null;
            var stack = name == "player.survivors" ? context.player.stackSurvivors : context.player.stackAmmo;
            if (stack == null) throw new LevelFileException(file, node, $"there is no player to take '{name}' from");
            if (!type.IsInstanceOfType(stack)) throw new LevelFileException(file, node, $"'{name}' is a stack, not a {type.Name}");
            return stack;
        }
        // Steps are not in the table of named objects, so they are searched here and never reach
        // FindPath. The type must match as well, so a step with the right name but another type is
        // passed over.
        if (typeof(OnboardingAction).IsAssignableFrom(type))
        {
            foreach (var step in earlier)
                if (step.gameObject.name == name && type.IsInstanceOfType(step)) return step;
            throw new LevelFileException(file, node, $"there is no earlier tutorial step named '{name}'");
        }
        var at = FindPath(name, node);
        if (type == typeof(Transform)) return at;
        if (type == typeof(SceneObject)) return at.gameObject;
        // Inactive objects are included, and the first component that fits is taken. If several
        // fit, a "Name/Child" path narrows the search.
        foreach (var c in at.gameObject.GetComponentsInChildren<Component>(true))
            if (type.IsInstanceOfType(c)) return c;
        throw new LevelFileException(file, node, $"'{name}' has no {type.Name}");
    }

    // ---- intro -----------------------------------------------------------------------------------------

    private void BuildIntro(LevelNode node, Transform level)
    {
        // The base intro is built even when the level has no intro block; only the scene with
        // zombies, survivors and obstacles depends on the block.
        var intro = IntroTemplate.Build(level, context.playerCamera);
        if (node == null) return;
        Keys(node, new[] { "from", "to", "zombies", "survivors", "camera", "obstacles" });
        var camera = Required(node, "camera");
        Keys(camera, new[] { "at", "lookAt" });
        int zombies = Whole(node, "zombies", 9), survivors = Whole(node, "survivors", 3);
        // The defaults of 9 and 3 pass both checks, so when one fails the field was written and
        // there is a node to point at. Zero survivors are allowed, zero zombies are not.
        if (zombies < 1) throw new LevelFileException(file, node.Get("zombies"), "an intro needs at least one zombie");
        if (survivors < 0) throw new LevelFileException(file, node.Get("survivors"), "a count cannot be below 0");
        IntroTemplate.AddScene(intro, Point(node, "from"), Point(node, "to"), zombies, survivors, Point(camera, "at"), Point(camera, "lookAt"));
        if (node.Get("obstacles") is not { } obstacles) return;
        Expect(obstacles, LevelNodeKind.Array);
        // Made once and shared by all the obstacles of this intro.
        var explosion = IntroTemplate.Explosion();
        foreach (var o in obstacles.items)
        {
            Keys(o, new[] { "at", "size" });
            IntroTemplate.Obstacle(intro, Point(o, "at"), Point(o, "size", new Vector3(1.2f, 1f, 1.2f)), explosion);
        }
    }

    /// <summary>
    /// Sees only what has been registered so far, which is why the sections that call it come after
    /// all the stages.
    /// </summary>
    internal SceneObject Find(string name, LevelNode at)
        => named.TryGetValue(name, out var o) ? o : throw new LevelFileException(file, at, $"there is no object named '{name}' in this level");

    /// <summary>An object by name, or a child of one by "Name/Child/…".</summary>
    private Transform FindPath(string path, LevelNode at)
    {
        // Only the first slash splits: "Shop/Door/Handle" looks up the object Shop, then searches
        // below it for "Door/Handle". Without a slash the object itself is the result.
        int slash = path.IndexOf('/');
        var root = Find(slash < 0 ? path : path[..slash], at);
        if (slash < 0) return root.transform;
        var child = FindDeep(root.transform, path[(slash + 1)..]);
        return child ?? throw new LevelFileException(file, at, $"'{path[..slash]}' has no child '{path[(slash + 1)..]}'");
    }

    private static Transform FindDeep(Transform t, string name)
    {
        // A match directly below this object wins. Otherwise each child is searched to its full
        // depth before the next, so a deep match under the first child comes before a shallower
        // one under the second. Returns null when nothing matches.
        var direct = t.Find(name);
        if (direct != null) return direct;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Gives the tutorial file's name while one is being read, and the level's otherwise.
    /// </summary>
    internal string FileName => file;
    internal LevelContext Context => context;
    internal LevelDefinition Definition => level;
}
