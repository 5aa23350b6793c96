/*
 * Lets a record name a skin by its ID string and finds the catalogue entry through GetData only
 * when data is read, so a reference can be built before the manager exists. Equality compares only
 * id, ordinally, with another reference or a plain string.
 */
namespace Game.Economy;

public sealed partial class SkinManager
{
    /// <summary>A skin named by ID in other records (vehicles, tiers, truck setups, bundles).</summary>
    public sealed class SkinReference : IEquatable<SkinReference>
    {
        public const string None = "NONE";

        public string id = None;
        [NonSerializedField] Skin? _resource;

        public SkinReference() { }

        public SkinReference(string id) => this.id = id;

        /// <summary>The skin named, or none; a miss is looked up again at the next use.</summary>
        public Skin? data
        {
            get
            {
                if (string.IsNullOrEmpty(id)) id = None;
                // GetData gives null while there is no manager or no skin matches, and only a hit
                // is kept; after that a changed id no longer alters the result.
                return _resource ??= GetData(id);
            }
        }

        public bool Equals(SkinReference? other) => other is not null && (ReferenceEquals(this, other) || string.Equals(id, other.id, StringComparison.Ordinal));

        public override bool Equals(object? obj) => obj switch
        {
            SkinReference r => Equals(r),
            string s => string.Equals(id, s, StringComparison.Ordinal),
            _ => false,
        };

        public override int GetHashCode() => (id ?? "").GetHashCode(StringComparison.Ordinal);

        public override string ToString() => id;

        /// <summary>
        /// The "is null" pattern bypasses these overloads; "a == null" here would call an operator
        /// again.
        /// </summary>
        public static bool operator ==(SkinReference? a, SkinReference? b) => a is null ? b is null : a.Equals(b);
        public static bool operator !=(SkinReference? a, SkinReference? b) => !(a == b);
        /// <summary>
        /// A string b binds to Equals(object), whose string case compares it with id.
        /// </summary>
        public static bool operator ==(SkinReference? a, string? b) => a is null ? b is null : b is not null && a.Equals(b);
        public static bool operator !=(SkinReference? a, string? b) => !(a == b);
        public static bool operator ==(string? a, SkinReference? b) => b == a;
        public static bool operator !=(string? a, SkinReference? b) => !(b == a);
    }
}
