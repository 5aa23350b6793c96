/*
 * Turns three JSON texts into typed records in one pass, started by Load, which returns a filled
 * catalogue. The skins are read first, because the vehicle and tier readers resolve their skin IDs
 * through Find against the entries already kept. For each file, Open parses the text, Items walks
 * a list and labels every item with its position, and small typed readers such as Need, Text and
 * Whole pull out the fields. Those readers throw FormatException, and the nearest catch around an
 * item turns it into a line in Problems and moves on to the next item.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Economy;

/// <summary>
/// Reads the skin catalogue, the vehicle list and the tier list from their JSON files and checks
/// them. A fault is logged with its file and entry and leaves that entry out (a reference to a skin
/// the catalogue lacks, a second skin with an ID already used, an unknown field, a wrong type), so
/// every record that is kept resolves; the rest of the data still loads.
/// </summary>
public sealed class SkinCatalog
{
    public const string SkinsPath = "skins/skins";
    public const string VehiclesPath = "skins/vehicles";
    public const string TiersPath = "skins/tiers";

    /// <summary>
    /// After Load this holds one entry per SkinType, with the truck colours at index 0; a type that
    /// the file lacks, or whose entry was rejected, has an empty entry.
    /// </summary>
    public List<SkinManager.skinnedObject> Entries { get; } = new();
    public List<VehicleUnlockManager.VehicleUnlock> Vehicles { get; } = new();
    public List<TierManager.Tier> Tiers { get; } = new();

    /// <summary>Every fault found, each naming its file and entry (also written to the log).</summary>
    public List<string> Problems { get; } = new();

    public static SkinCatalog Load(string skins = SkinsPath, string vehicles = VehiclesPath, string tiers = TiersPath)
    {
        var c = new SkinCatalog();
        // This call must stay ahead of the other two: with Entries still empty, Find would return
        // null, so every vehicle with isSkin and every tier that lists gifts would be rejected.
        c.ReadSkins(skins);
        c.ReadVehicles(vehicles);
        c.ReadTiers(tiers);
        foreach (var p in c.Problems) EngineLog.Error(p);
        return c;
    }

    /// <summary>The catalogue's skin with the ID, entry 1 winning over entry 0 as the game looks skins up.</summary>
    public SkinManager.Skin? Find(string id)
    {
        // The loop has no early exit, so a match in a later entry replaces an earlier one. The
        // result is null when no entry has the ID.
        SkinManager.Skin? found = null;
        foreach (var e in Entries)
            if (e.skins.FirstOrDefault(s => s.ID == id) is { } s) found = s;
        return found;
    }

    // ----- skins -----

    void ReadSkins(string path)
    {
        // When the file is missing or unreadable, Open has already recorded why and Entries stays
        // empty; the steps below then still supply an entry for each type.
        if (Open(path) is { } root) ReadEntries(path, root);
        // the game addresses the colours and the accessories by position
        if (Entries.FirstOrDefault(e => e.type == SkinType.TRUCK_COLOR) is { } colours && Entries.IndexOf(colours) != 0)
        {
            // Moving the colours to the front shifts the entries that stood before them up by one
            // and keeps their order among themselves.
            Entries.Remove(colours);
            Entries.Insert(0, colours);
        }
        // GetValues runs in ascending order, so when a type is inserted at its own number the
        // lower types are already present. That keeps the index inside the list as long as the
        // enum's values run 0, 1, 2 without a gap.
        foreach (var type in Enum.GetValues<SkinType>())
            if (Entries.All(e => e.type != type))
            {
                Problem(path, "entries", $"no entry of type {type}; an empty one is used");
                Entries.Insert((int)type, new SkinManager.skinnedObject { type = type });
            }
    }

    void ReadEntries(string path, JsonElement root)
    {
        // One set serves all entries, so an ID is unique across types, not just within one. IDs
        // stay in it even when their entry is dropped later.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, at) in Items(path, root, "entries"))
        {
            try
            {
                Keys(entry, "type", "defaultSkin", "skins");
                var type = EnumOf<SkinType>(Need(entry, "type"), "type");
                // Only entries already kept are compared, so a rejected entry does not block a
                // later one of the same type.
                if (Entries.Any(e => e.type == type)) throw new FormatException($"a second entry of type {type}");
                var o = new SkinManager.skinnedObject { type = type };
                foreach (var (skin, skinAt) in Items(path, Need(entry, "skins"), "skins", at))
                {
                    // The inner try limits a fault to one skin; a fault in the entry's own fields
                    // reaches the outer catch and drops the entry with all its skins.
                    try
                    {
                        var s = ReadSkin(skin, type);
                        // The ID is claimed only after the skin has been read whole, so a faulty
                        // skin does not use it up. Of two good skins with one ID, the first in the
                        // file stays.
                        if (!ids.Add(s.ID)) throw new FormatException($"the ID '{s.ID}' is used by another skin");
                        o.skins.Add(s);
                    }
                    catch (FormatException e) { Problem(path, skinAt, e.Message); }
                }
                o.defaultSkin = new SkinManager.SkinReference(Text(Need(entry, "defaultSkin"), "defaultSkin"));
                // This check has to follow the skin loop: a default that names a skin rejected
                // above counts as missing too and costs the whole entry. The None reference is
                // accepted as it is.
                if (o.defaultSkin.id != SkinManager.SkinReference.None && o.skins.All(s => s.ID != o.defaultSkin.id))
                    throw new FormatException($"the default skin '{o.defaultSkin.id}' is not among the entry's skins");
                Entries.Add(o);
            }
            catch (FormatException e) { Problem(path, at, e.Message); }
        }
    }

    static SkinManager.Skin ReadSkin(JsonElement e, SkinType type)
    {
        Keys(e, "ID", "isGift", "isFlag", "isHat", "icon", "materialIsGlobal", "material", "unlockMethod", "value",
            "specialAbility", "modifierAmount", "abilityDescription", "model", "forceMaterialChange");
        var id = Text(Need(e, "ID"), "ID");
        if (id.Length == 0 || id != id.Trim() || id.Contains('.')) throw new FormatException($"'{id}' is not a skin ID (no blanks at the ends, no dots)");
        // None is what a reference holds when it points to no skin, so a skin with that ID could
        // not be told apart from an absent one.
        if (id == SkinManager.SkinReference.None) throw new FormatException($"'{id}' names no skin");
        // Only ID and icon are required here. An absent materialIsGlobal counts as true, so a
        // truck colour that leaves it out must give a material.
        var s = new SkinManager.Skin
        {
            ID = id,
            skinType = type,
            isGift = Flag(e, "isGift", false),
            isFlag = Flag(e, "isFlag", false),
            isHat = Flag(e, "isHat", false),
            iconName = Text(Need(e, "icon"), "icon"),
            materialIsGlobal = Flag(e, "materialIsGlobal", true),
            unlockMethod = e.TryGetProperty("unlockMethod", out var m) ? EnumOf<UnlockMethod>(m, "unlockMethod") : UnlockMethod.COINS,
            value = e.TryGetProperty("value", out var v) ? Whole(v, "value") : 0,
            specialAbility = e.TryGetProperty("specialAbility", out var a) ? EnumOf<SpecialAbility>(a, "specialAbility") : SpecialAbility.NONE,
            modifierAmount = e.TryGetProperty("modifierAmount", out var ma) ? (float)Number(ma, "modifierAmount") : 0f,
            abilityDescription = e.TryGetProperty("abilityDescription", out var d) ? Text(d, "abilityDescription") : "",
            model = e.TryGetProperty("model", out var mo) ? Text(mo, "model") : "",
            forceMaterialChange = Flag(e, "forceMaterialChange", false),
        };
        // The rules from here on combine several fields, so they run once the record is filled. An
        // empty model text fails just like an absent one.
        if (type == SkinType.ACCESORIES && s.model.Length == 0) throw new FormatException("an accessory without its model");
        if (s.forceMaterialChange && !e.TryGetProperty("material", out _)) throw new FormatException("forceMaterialChange without a material");
        if (s.value < 0) throw new FormatException($"a price of {s.value}");
        if (type == SkinType.TRUCK_COLOR && (s.isFlag || s.isHat)) throw new FormatException("a truck colour cannot be a flag or a hat");
        if (s.specialAbility != SpecialAbility.NONE && s.abilityDescription.Length == 0) throw new FormatException("an ability without its description");
        if (e.TryGetProperty("material", out var mat))
        {
            // The kind is tested first because GetString throws InvalidOperationException on a
            // number or an object, which the FormatException handlers would not catch.
            if (mat.ValueKind != JsonValueKind.String || !Color.TryParseHex(mat.GetString(), out var colour))
                throw new FormatException("material: expected a colour \"#RRGGBB\"");
            s.material = new Material(id, colour);
        }
        else if (type == SkinType.TRUCK_COLOR && s.materialIsGlobal) throw new FormatException("a truck colour without its material");
        return s;
    }

    // ----- vehicles -----

    void ReadVehicles(string path)
    {
        var root = Open(path);
        if (root is null) return;
        foreach (var (e, at) in Items(path, root.Value, "vehicles"))
        {
            try
            {
                Keys(e, "ID", "isSkin", "skin", "template", "playsToFill");
                var v = new VehicleUnlockManager.VehicleUnlock
                {
                    ID = Text(Need(e, "ID"), "ID"),
                    isSkin = Flag(e, "isSkin", false),
                    template = e.TryGetProperty("template", out var t) ? Text(t, "template") : "",
                    playsToFill = Whole(Need(e, "playsToFill"), "playsToFill"),
                };
                // Unlike skin IDs, the ID of a rejected vehicle stays free, since only kept
                // vehicles are searched.
                if (Vehicles.Any(x => x.ID == v.ID)) throw new FormatException($"a second vehicle '{v.ID}'");
                if (v.playsToFill < 1) throw new FormatException($"playsToFill {v.playsToFill}: a vehicle needs at least one play");
                if (v.isSkin)
                {
                    // The skin field is required and read only when isSkin is true.
                    v.skin = new SkinManager.SkinReference(Text(Need(e, "skin"), "skin"));
                    var s = Find(v.skin.id) ?? throw new FormatException($"the skin '{v.skin.id}' is not in the catalogue");
                    // Since materialIsGlobal falls back to true, a vehicle's skin has to state
                    // false explicitly in the catalogue to pass.
                    if (s.skinType != SkinType.TRUCK_COLOR || !s.isGift || s.materialIsGlobal)
                        throw new FormatException($"the skin '{s.ID}' is not a vehicle's (a gift truck colour without materialIsGlobal)");
                }
                Vehicles.Add(v);
            }
            catch (FormatException x) { Problem(path, at, x.Message); }
        }
    }

    // ----- tiers -----

    void ReadTiers(string path)
    {
        var root = Open(path);
        if (root is null) return;
        foreach (var (e, at) in Items(path, root.Value, "tiers"))
        {
            try
            {
                Keys(e, "ID", "gifts", "playsNeeded", "meterDTFrom", "meterDTTarget");
                var tier = new TierManager.Tier
                {
                    ID = Text(Need(e, "ID"), "ID"),
                    playsNeeded = Whole(Need(e, "playsNeeded"), "playsNeeded"),
                    meterDTFrom = (float)Number(Need(e, "meterDTFrom"), "meterDTFrom"),
                    meterDTTarget = (float)Number(Need(e, "meterDTTarget"), "meterDTTarget"),
                };
                if (Tiers.Any(x => x.ID == tier.ID)) throw new FormatException($"a second tier '{tier.ID}'");
                if (tier.playsNeeded < 0) throw new FormatException($"playsNeeded {tier.playsNeeded}");
                // Equal ends are allowed: 0.2 to 0.6 and 0.5 to 0.5 pass, 0.6 to 0.2 does not.
                if (tier.meterDTFrom is < 0f or > 1f || tier.meterDTTarget is < 0f or > 1f || tier.meterDTTarget < tier.meterDTFrom)
                    throw new FormatException("the meter span must lie within 0..1, its target not below its start");
                foreach (var (g, gAt) in Items(path, Need(e, "gifts"), "gifts", at))
                {
                    var id = Text(g, gAt);
                    // One unknown gift drops the whole tier, because the exception leaves the gift
                    // loop for the outer catch.
                    if (Find(id) is null) throw new FormatException($"the gift '{id}' is not in the catalogue");
                    tier.gifts.Add(new SkinManager.SkinReference(id));
                }
                // A gifts value that is not a list also ends here: Items records its own problem
                // and yields nothing, so that tier produces two messages.
                if (tier.gifts.Count == 0) throw new FormatException("a tier without a gift (the gift screen shows the first)");
                Tiers.Add(tier);
            }
            catch (FormatException x) { Problem(path, at, x.Message); }
        }
    }

    // ----- reading -----

    void Problem(string file, string at, string what) => Problems.Add($"{file}: {at}: {what}");

    JsonElement? Open(string path)
    {
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Problem(path, "file", "missing");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The clone outlives the document, which is disposed on return; elements of the
            // document itself would throw when read afterwards.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Problem(path, "file", "not JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>The items of a list under <paramref name="name"/> (or the element itself when it is the list), each with where it stands and its ID when it has one.</summary>
    IEnumerable<(JsonElement, string)> Items(string file, JsonElement e, string name, string parent = "")
    {
        // An object without the named field falls through as itself and is then reported as not
        // being a list.
        var list = e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var inner) ? inner : e;
        var prefix = parent.Length == 0 ? name : parent + "." + name;
        if (list.ValueKind != JsonValueKind.Array)
        {
            // As an iterator, this records the problem only once a caller starts to enumerate.
            Problem(file, prefix, "expected a list");
            yield break;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Positions count from 0 and include rejected items. Labels nest through the parent,
            // as in entries[0] 'TRUCK_COLOR'.skins[2], followed by the skin's ID in quotes.
            var label = $"{prefix}[{i++}]";
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String) label += $" '{id.GetString()}'";
            else if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String) label += $" '{t.GetString()}'";
            yield return (item, label);
        }
    }

    /// <summary>
    /// Call this before any other reader on an item: TryGetProperty throws
    /// InvalidOperationException on anything but an object. A field named "comment" is let through
    /// everywhere.
    /// </summary>
    static void Keys(JsonElement e, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
        foreach (var p in e.EnumerateObject())
            if (p.Name != "comment" && Array.IndexOf(known, p.Name) < 0)
                throw new FormatException($"unknown field '{p.Name}' (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// A field written as null counts as present; the typed reader around this call then rejects it
    /// by its kind.
    /// </summary>
    static JsonElement Need(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new FormatException($"'{name}' is missing");

    static string Text(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{what}: expected a text");

    static bool Flag(JsonElement e, string name, bool fallback)
    {
        // Only an absent field takes the fallback; null or the text "true" is a fault.
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{name}: expected true or false"),
        };
    }

    static double Number(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new FormatException($"{what}: expected a number");

    /// <summary>
    /// Both 1.5 and 3000000000 are refused, the second because it does not fit an int.
    /// </summary>
    static int Whole(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new FormatException($"{what}: expected a whole number");

    /// <summary>
    /// TryParse also accepts numbers in text form, so "0" could pass as a defined member; the
    /// int.TryParse test shuts that out. Case matters as well: "coins" does not match COINS.
    /// </summary>
    static T EnumOf<T>(JsonElement e, string what) where T : struct, Enum
    {
        // member names exactly, as the stored keys write them
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<T>(e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(v)
            && !int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return v;
        throw new FormatException($"{what}: '{e}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }
}
