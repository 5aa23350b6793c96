namespace Platform.Mediation;

/// <summary>What the mediation reports for every ad it displayed; revenue is in US dollars, absent when the network gave none.</summary>
public sealed record ImpressionData(
    string AdUnit,
    string Placement,
    string AdNetwork,
    string InstanceName,
    double? Revenue);
