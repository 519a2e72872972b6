using Vorn.Platform;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;

namespace Vorn.Game.Art;

/// <summary>
/// The staff characters and the mice as pixel art. Their bodies are drawn once, as parts in a text grid
/// (assets/sprites/characters/parts.txt) whose palette names roles (skin, hair, top, accent...) rather than colours;
/// each look (looks.txt: one line per look named in the outfits' frame names) gives the roles its colours and picks
/// its hair, face, hat, clothes and shoes. The frames of a look are stacked from the parts and registered as
/// "{look}_idle_0".."_1", "_walk_0".."_3", "_work_0".."_1" and "_cheer_0".."_2" in the point-filtered atlas
/// <see cref="AtlasName"/>. A look the data names but the file does not is drawn on first use from colours picked
/// by its name (<see cref="EnsureFrame"/>).
/// </summary>
public static class CharacterArt
{
    public const string AtlasName = "characters";
    public const string ShadowSprite = "character_shadow";
    /// <summary>The grid files, as resource paths (assets/sprites/characters/*.txt).</summary>
    public const string PartsPath = "sprites/characters/parts";
    public const string LooksPath = "sprites/characters/looks";

    public const int FrameWidth = 20, FrameHeight = 32;
    public const int MouseFrameWidth = 16, MouseFrameHeight = 12;

    /// <summary>The animations every look has, with their frame counts.</summary>
    public static readonly IReadOnlyList<(string Name, int Frames)> Animations = new[]
    {
        ("idle", 2), ("walk", 4), ("work", 2), ("cheer", 3),
    };

    // One frame of a person: the legs and arms parts (a trailing '!' mirrors the part), how far the upper body moves
    // down (breathing, stirring) and the whole figure up (a hop).
    readonly record struct PersonFrame(string Legs, string Arms, int UpperDown, int Hop);

    static readonly Dictionary<string, PersonFrame[]> PersonFrames = new()
    {
        ["idle"] = new PersonFrame[] { new("legs_stand", "arms_down", 0, 0), new("legs_stand", "arms_down", 1, 0) },
        ["walk"] = new PersonFrame[]
        {
            new("legs_step", "arms_swing", 0, 0), new("legs_stand", "arms_down", -1, 0),
            new("legs_step!", "arms_swing!", 0, 0), new("legs_stand", "arms_down", -1, 0),
        },
        ["work"] = new PersonFrame[] { new("legs_stand", "arms_work_0", 0, 0), new("legs_stand", "arms_work_1", 1, 0) },
        ["cheer"] = new PersonFrame[]
        {
            new("legs_stand", "arms_cheer_0", 0, 0), new("legs_stand", "arms_cheer_1", 0, 1), new("legs_stand", "arms_cheer_0", 0, 0),
        },
    };

    // One frame of a mouse: its feet, its tail and how far it hops.
    readonly record struct MouseFrame(string Feet, string Tail, int Hop);

    static readonly Dictionary<string, MouseFrame[]> MouseFrames = new()
    {
        ["idle"] = new MouseFrame[] { new("a", "a", 0), new("a", "b", 0) },
        ["walk"] = new MouseFrame[] { new("a", "a", 0), new("b", "b", 1), new("c", "a", 0), new("b", "b", 1) },
        ["work"] = new MouseFrame[] { new("a", "a", 0), new("a", "b", 0) },
        ["cheer"] = new MouseFrame[] { new("a", "a", 0), new("b", "b", 2), new("a", "a", 0) },
    };

    // Roles whose colour a look sets, with the key that sets it; the upper-case letter is the shade.
    static readonly (string Key, char Role)[] ColourKeys =
    {
        ("skin", 's'), ("hair", 'h'), ("top", 't'), ("accent", 'a'), ("pants", 'p'), ("shoes", 'b'), ("extra", 'x'),
    };

    /// <summary>A part: roles per pixel ('\0' transparent), placed at (X, Y) of the frame.</summary>
    public sealed class Part
    {
        public int X, Y, Width, Height;
        public char[] Roles;
    }

    /// <summary>A look: its settings by key ("skin", "hair-style", "wear", "body", "kind"...).</summary>
    public sealed class Look
    {
        public string Name;
        public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
        public string Get(string key) => Values.TryGetValue(key, out var v) ? v : null;
        public bool IsMouse => Get("kind") == "mouse";
    }

    /// <summary>The parts and looks read from the grid files.</summary>
    public sealed class Kit
    {
        public readonly Dictionary<char, ColorF> Palette = new();
        public readonly Dictionary<string, Part> Parts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal);
    }

    static Kit _kit;
    static Atlas _atlas;
    // Looks drawn on first use, kept so they are registered again after a platform reset.
    static readonly List<Atlas> _lateAtlases = new();
    static readonly HashSet<string> _lateLooks = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    // ---------------------------------------------------------------- reading

    /// <summary>Reads the parts and the looks; mistakes are added to <paramref name="errors"/> with their file and line.</summary>
    public static Kit Parse(string partsText, string looksText, List<string> errors)
    {
        var kit = new Kit();
        // The palette line gives each role its default colour; the grid reader turns pixels into those colours,
        // and each colour tells the role back (the defaults are all different).
        var byColour = new Dictionary<Color32, char>();
        foreach (var line in (partsText ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith("palette:", StringComparison.Ordinal))
                continue;
            foreach (var entry in t["palette:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (entry.Length < 3 || entry[1] != '=' || entry[2..] == "none")
                    continue;
                string hex = entry.Substring(2);
                if (Color32.TryParseHex(hex, out var c))
                {
                    kit.Palette[entry[0]] = c;
                    if (!byColour.TryAdd(c, entry[0]))
                        errors.Add($"parts.txt: palette roles '{byColour[c]}' and '{entry[0]}' share the colour {hex}");
                }
            }
            break;
        }

        foreach (var sprite in SpriteGrid.Parse(partsText, "parts.txt", errors))
        {
            string name = sprite.Name;
            int x = 0, y = 0;
            int at = name.IndexOf('@');
            if (at >= 0)
            {
                var xy = name[(at + 1)..].Split(',');
                if (xy.Length != 2 || !int.TryParse(xy[0], out x) || !int.TryParse(xy[1], out y))
                {
                    errors.Add($"parts.txt: part '{name}' is placed with @x,y");
                    continue;
                }
                name = name[..at];
            }
            var canvas = sprite.Canvas;
            var part = new Part { X = x, Y = y, Width = canvas.Width, Height = canvas.Height, Roles = new char[canvas.Width * canvas.Height] };
            for (int py = 0; py < canvas.Height; py++)
                for (int px = 0; px < canvas.Width; px++)
                {
                    var c = canvas[px, py].ToColor32();
                    part.Roles[py * canvas.Width + px] = c.A == 0 ? '\0' : byColour.TryGetValue(c, out char role) ? role : '\0';
                }
            kit.Parts[name] = part;
        }

        int lineNo = 0;
        foreach (var raw in (looksText ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var t = raw.Trim();
            if (t.Length == 0 || t.StartsWith('#'))
                continue;
            int colon = t.IndexOf(':');
            if (colon <= 0)
            {
                errors.Add($"looks.txt:{lineNo}: a look is written 'name: key=value ...'");
                continue;
            }
            var look = new Look { Name = t[..colon].Trim() };
            foreach (var kv in t[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = kv.IndexOf('=');
                if (eq <= 0)
                {
                    errors.Add($"looks.txt:{lineNo}: '{kv}' is not key=value");
                    continue;
                }
                look.Values[kv[..eq]] = kv[(eq + 1)..];
            }
            foreach (var (key, _) in ColourKeys)
            {
                var v = look.Get(key);
                if (v != null && !Color32.TryParseHex(v, out _))
                    errors.Add($"looks.txt:{lineNo}: {key}={v} is not a colour rrggbb");
            }
            if (!kit.Looks.TryAdd(look.Name, look))
                errors.Add($"looks.txt:{lineNo}: the look '{look.Name}' is written twice");
        }
        return kit;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>The colour of every role for a look: its own colours, their shades, and the fixed ones.</summary>
    public static Dictionary<char, ColorF> PaletteFor(Kit kit, Look look)
    {
        var p = new Dictionary<char, ColorF>(kit.Palette);
        foreach (var (key, role) in ColourKeys)
        {
            var v = look?.Get(key);
            if (v != null && Color32.TryParseHex(v, out var c))
            {
                p[role] = c;
                p[char.ToUpperInvariant(role)] = Shade(c);
            }
        }
        if (p.TryGetValue('s', out var skin))
        {
            p['m'] = Mix(Shade(skin), new ColorF(150 / 255f, 50 / 255f, 50 / 255f), 0.45f);
            p['c'] = Mix(skin, new ColorF(240 / 255f, 120 / 255f, 110 / 255f), 0.35f);
        }
        return p;
    }

    /// <summary>A warm shadow of a colour (reds kept a little more than greens and blues).</summary>
    public static ColorF Shade(ColorF c) => new(Q(c.R * 0.74f), Q(c.G * 0.66f), Q(c.B * 0.70f), c.A);

    static ColorF Mix(ColorF a, ColorF b, float t) =>
        new(Q(a.R + (b.R - a.R) * t), Q(a.G + (b.G - a.G) * t), Q(a.B + (b.B - a.B) * t), 1f);

    // Colours are kept on whole 8-bit steps, so the same look always draws the same bytes.
    static float Q(float v) => MathF.Floor(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    /// <summary>Every frame of a look, by sprite name.</summary>
    public static IEnumerable<(string Name, Image Image)> DrawLook(Kit kit, Look look)
    {
        var palette = PaletteFor(kit, look);
        foreach (var (anim, count) in Animations)
            for (int i = 0; i < count; i++)
            {
                var canvas = look.IsMouse ? DrawMouse(kit, look, palette, MouseFrames[anim][i]) : DrawPerson(kit, look, palette, PersonFrames[anim][i]);
                yield return ($"{look.Name}_{anim}_{i}", canvas.ToImage());
            }
    }

    static Canvas DrawPerson(Kit kit, Look look, Dictionary<char, ColorF> palette, PersonFrame f)
    {
        var k = new Canvas(FrameWidth, FrameHeight);
        string body = look.Get("body");
        void Layer(string name, int down)
        {
            if (string.IsNullOrEmpty(name))
                return;
            bool mirror = name.EndsWith('!');
            name = name.TrimEnd('!');
            if (body == null || !kit.Parts.TryGetValue(body + "_" + name, out var part))
                kit.Parts.TryGetValue(name, out part);
            if (part != null)
                Stamp(k, part, palette, mirror, down - f.Hop);
        }
        string Style(string key, string prefix, string fallback = null)
        {
            var v = look.Get(key) ?? fallback;
            return v == null || v == "none" ? null : prefix + v;
        }
        Layer(f.Legs, 0);
        Layer("torso", f.UpperDown);
        Layer(Style("wear", "wear_"), f.UpperDown);
        Layer(f.Arms, f.UpperDown);
        Layer("head", f.UpperDown);
        Layer(Style("face", "face_"), f.UpperDown);
        Layer(Style("hair-style", "hair_", "short"), f.UpperDown);
        Layer(Style("hat", "hat_"), f.UpperDown);
        Layer(Style("feet", "feet_"), 0);
        return k;
    }

    static Canvas DrawMouse(Kit kit, Look look, Dictionary<char, ColorF> palette, MouseFrame f)
    {
        var k = new Canvas(MouseFrameWidth, MouseFrameHeight);
        void Layer(string name)
        {
            if (kit.Parts.TryGetValue(name, out var part))
                Stamp(k, part, palette, false, -f.Hop);
        }
        Layer("mouse_feet_" + f.Feet);
        Layer("mouse_body");
        Layer("mouse_tail_" + f.Tail);
        if (look.Get("wear") == "sheet")
            Layer("mouse_sheet");
        if (look.Get("hat") == "party")
            Layer("mouse_hat");
        return k;
    }

    static void Stamp(Canvas k, Part part, Dictionary<char, ColorF> palette, bool mirror, int down)
    {
        for (int y = 0; y < part.Height; y++)
            for (int x = 0; x < part.Width; x++)
            {
                char role = part.Roles[y * part.Width + x];
                if (role == '\0' || !palette.TryGetValue(role, out var c) || c.A <= 0f)
                    continue;
                int fx = part.X + x;
                if (mirror)
                    fx = k.Width - 1 - fx;
                k.Set(fx, part.Y + y + down, c);
            }
    }

    /// <summary>The soft oval under a character's feet.</summary>
    public static Image DrawShadow()
    {
        var k = new Canvas(14, 4);
        var c = ArtPalette.Ink.WithAlpha(0.28f);
        string[] rows = { "...########...", ".############.", ".############.", "...########..." };
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#')
                    k.Set(x, y, c);
        return k.ToImage();
    }

    // ---------------------------------------------------------------- looks the file does not name

    static readonly string[] Skins = { "f2c7a0", "e0ac7e", "c98c62", "a8704a", "7a4a2e", "f6d8c0", "d8a47f" };
    static readonly string[] Hairs = { "2b1b12", "6b3a1f", "9a4a22", "d9782e", "e8c35a", "8a8a8a", "4a2214", "1f1a2e" };
    static readonly string[] Tops = { "5b8fd6", "c0392b", "4e8a2e", "e8a33a", "8e5aa8", "2f6a8a", "d9526e", "6b5a44" };
    static readonly string[] Accents = { "e8a33a", "f4efe4", "2b1b12", "f2b632", "7fa9bd", "c9a66b" };
    static readonly string[] Pants = { "3d4a66", "4a4a52", "5a4a3a", "2b2b3a", "3d5a80" };
    static readonly string[] HairStyles = { "short", "bob", "long", "bun", "curly", "spiky", "ponytail", "afro" };
    static readonly string[] Wears = { "none", "apron", "vest", "tie", "stripes", "checks" };

    /// <summary>A look for a name the looks file does not have: colours and styles picked by the name.</summary>
    public static Look LookFromName(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name ?? "")
            h = (h ^ ch) * 16777619;
        string Pick(string[] from, int salt) => from[(int)((h >> salt) % (uint)from.Length)];
        var look = new Look { Name = name };
        look.Values["skin"] = Pick(Skins, 0);
        look.Values["hair"] = Pick(Hairs, 3);
        look.Values["top"] = Pick(Tops, 6);
        look.Values["accent"] = Pick(Accents, 9);
        look.Values["pants"] = Pick(Pants, 12);
        look.Values["shoes"] = "3b2212";
        look.Values["hair-style"] = Pick(HairStyles, 15);
        look.Values["wear"] = Pick(Wears, 18);
        return look;
    }

    // ---------------------------------------------------------------- registering

    /// <summary>The parts and looks of the assets (read once per process through the resource store).</summary>
    public static Kit LoadKit()
    {
        lock (Gate)
        {
            if (_kit != null)
                return _kit;
            var errors = new List<string>();
            string parts = Resources.LoadText(PartsPath), looks = Resources.LoadText(LooksPath);
            if (parts == null)
                errors.Add("the character parts (" + PartsPath + ".txt) are missing");
            _kit = Parse(parts, looks, errors);
            foreach (var e in errors)
                PlatformLog.Warning("character art: " + e);
            return _kit;
        }
    }

    /// <summary>The atlas of every look in the looks file, with the shadow.</summary>
    public static Atlas BuildAtlas(Kit kit)
    {
        var b = new AtlasBuilder(AtlasName, pointFiltered: true);
        b.Add(ShadowSprite, DrawShadow());
        foreach (var look in kit.Looks.Values)
            foreach (var (name, image) in DrawLook(kit, look))
                b.Add(name, image);
        return b.Build();
    }

    /// <summary>Registers the character atlas (and the looks drawn on demand so far) with the resource store.</summary>
    public static void RegisterAll()
    {
        Atlas atlas;
        Atlas[] late;
        lock (Gate)
        {
            _atlas ??= ArtCache.Atlases("characters",
                (Resources.LoadText(PartsPath) ?? "") + "\n" + (Resources.LoadText(LooksPath) ?? ""),
                () => new[] { BuildAtlas(LoadKit()) })[0];
            atlas = _atlas;
            late = _lateAtlases.ToArray();
        }
        Resources.RegisterAtlas(atlas);
        foreach (var a in late)
            Resources.RegisterAtlas(a);
    }

    /// <summary>
    /// Makes sure a frame named "{look}_{animation}_{n}" can be drawn: a look the looks file does not have is drawn
    /// now from colours picked by its name. False for names of another pattern that no atlas has.
    /// </summary>
    public static bool EnsureFrame(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName) || Resources.FindSprite(spriteName) != null)
            return true;
        string look = LookNameOf(spriteName);
        if (look == null)
            return false;
        Atlas made;
        lock (Gate)
        {
            if (!_lateLooks.Add(look))
                return Resources.FindSprite(spriteName) != null;
            var kit = LoadKit();
            var l = kit.Looks.TryGetValue(look, out var known) ? known : LookFromName(look);
            var b = new AtlasBuilder(AtlasName + "_" + look, pointFiltered: true);
            foreach (var (name, image) in DrawLook(kit, l))
                b.Add(name, image);
            made = b.Build();
            _lateAtlases.Add(made);
        }
        Resources.RegisterAtlas(made);
        return Resources.FindSprite(spriteName) != null;
    }

    /// <summary>"rowan" for "rowan_walk_2"; null when the name is not a frame of a look.</summary>
    public static string LookNameOf(string spriteName)
    {
        int last = spriteName.LastIndexOf('_');
        if (last <= 0 || !int.TryParse(spriteName.AsSpan(last + 1), out int index) || index < 0)
            return null;
        int prev = spriteName.LastIndexOf('_', last - 1);
        if (prev <= 0)
            return null;
        string anim = spriteName.Substring(prev + 1, last - prev - 1);
        foreach (var (name, count) in Animations)
            if (name == anim && index < count)
                return spriteName[..prev];
        return null;
    }
}
