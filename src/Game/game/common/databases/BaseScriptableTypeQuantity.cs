using System.Text.Json.Nodes;

namespace Qel.Core;

/// <summary>
/// An amount of one kind of item, with an optional maximum (0 or below: none). Changes go up to whole
/// units (ceiling) and, unless overflow is allowed, stay within 0 and the maximum.
/// </summary>
public class BaseScriptableTypeQuantity<TReference, TScriptable> : IJsonSerializable
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TScriptable : BaseScriptableType
{
    public Action? onChanged;
    public double quantity;
    public double maxQuantity = -1;

    public BaseScriptableTypeQuantity(TReference reference) => this.reference = reference;

    public BaseScriptableTypeQuantity(TReference reference, double amount)
    {
        this.reference = reference;
        quantity = amount;
    }

    public TReference reference { get; set; }

    public TScriptable? data => reference.data;

    /// <summary>The id the amount is counted under.</summary>
    string Id => reference.type;

    public virtual double amount => quantity;

    public virtual double maxAmount => maxQuantity;

    protected virtual void OnChanged() => onChanged?.Invoke();

    protected virtual double VirtualQuantityOverflow(bool allowOverflow, double quantity)
    {
        if (allowOverflow) return quantity;
        if (maxQuantity > 0 && maxQuantity < quantity) quantity = maxQuantity;
        return Math.Max(0, quantity);
    }

    /// <summary>Brings the amount within its limits; returns the part cut off (negative when a deficit was raised to 0).</summary>
    protected virtual double ManageOverflow(bool allowOverflow)
    {
        double old = quantity;
        quantity = VirtualQuantityOverflow(allowOverflow, quantity);
        return old - quantity;
    }

    /// <summary>How much the amount would change by adding, without changing it.</summary>
    public virtual double VirtualAdd(double addAmount, bool allowOverflow) =>
        VirtualQuantityOverflow(allowOverflow, quantity + addAmount) - quantity;

    /// <summary>Adds a whole number of units (rounded up); returns how much was actually added or removed.</summary>
    public virtual double Add(double amount, bool allowOverflow, bool surpressEvent)
    {
        double whole = Math.Ceiling(amount);
        quantity += whole;
        double cut = ManageOverflow(allowOverflow);
        if (!surpressEvent) OnChanged();
        return Math.Abs(whole - cut);
    }

    public virtual double Add(BaseScriptableTypeQuantity<TReference, TScriptable> quantity, bool allowOverflow, bool surpressEvent) =>
        SameItem(quantity) ? Add(quantity.amount, allowOverflow, surpressEvent) : 0;

    /// <summary>Removes units; a fraction is cut towards zero (2.5 removes 2).</summary>
    public virtual double Subtract(double amount, bool allowOverflow, bool surpressEvent) => Add(-amount, allowOverflow, surpressEvent);

    public virtual double Subtract(BaseScriptableTypeQuantity<TReference, TScriptable> quantity, bool allowOverflow, bool surpressEvent) =>
        SameItem(quantity) ? Subtract(quantity.amount, allowOverflow, surpressEvent) : 0;

    public virtual void Set(double amount, bool allowOverflow, bool surpressEvent)
    {
        quantity = Math.Ceiling(amount);
        ManageOverflow(allowOverflow);
        if (!surpressEvent) OnChanged();
    }

    public virtual bool CanAfford(double amount) => quantity >= Math.Ceiling(amount);

    public virtual double SetMaxAmount(double amount, bool allowOverflow)
    {
        maxQuantity = amount;
        return ManageOverflow(allowOverflow);
    }

    public virtual double GetMaxAmount() => maxQuantity;

    /// <summary>{ "&lt;id&gt;": amount }.</summary>
    public virtual JsonNode SerializeJSON() => new JsonObject { [Id] = amount };

    /// <summary>Takes the amount stored under the item's id as it is (no rounding, no limit, no event).</summary>
    public virtual void DeserializeJSON(JsonNode? data)
    {
        if (data is JsonObject o && o.TryGetPropertyValue(Id, out var v) && v is JsonValue value
            && value.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && double.TryParse(value.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d))
            quantity = d;
    }

    bool SameItem(BaseScriptableTypeQuantity<TReference, TScriptable> other) =>
        string.Equals(other.Id, Id, StringComparison.Ordinal);
}
