using Qel.Core;

namespace Game.Publishing.Facade;

/// <summary>Names an ad-variant asset by id ("NONE" when made empty); a miss is looked up again next time.</summary>
public class AdVariantReference : BaseScriptableTypeReference<AdVariant>
{
    public AdVariantReference() { }

    public AdVariantReference(string type) : base(type) { }

    public override AdVariant? data => Resolve(AdVariantDatabase.Get);
}
