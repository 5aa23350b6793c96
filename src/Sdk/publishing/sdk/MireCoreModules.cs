/*
 * Builds one read-only table of names and version texts when the class is first used and hands
 * that same table to every caller. Build fills an ordered dictionary from fixed rows, appends the
 * application identifier read from AppInfo, and wraps the result so that callers can read and
 * enumerate it but not change it. Enumeration follows insertion, so a new row shows up where it is
 * written.
 */
namespace Vaskor.Mirelund;

/// <summary>
/// The framework and SDK module versions this build carries ("major.minor.build.revision/beta"), then
/// three facts of the application. The SDK reports each row as a crash-report key and the attribution
/// bridge sends some with its additional data. Enumeration keeps the order of the table.
/// </summary>
public static class MireCoreModules
{
    /// <summary>
    /// Filled once by the static initialiser, so the identifier keeps the value it had at that
    /// moment, and an exception in Build would surface as a TypeInitializationException.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Modules = Build();

    static IReadOnlyDictionary<string, string> Build()
    {
        // The rows go in through the indexer, so a repeated key replaces the earlier value in its
        // old place instead of throwing. Ordinal comparison keeps keys case-sensitive: "consent"
        // finds a row, "Consent" does not.
        var table = new OrderedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["core_localization"] = "2.1.14.0/beta",
            ["vaskor_ids_importer"] = "3.0.9.0/beta",
            ["advertising_id"] = "1.0.5.3/beta",
            ["apple_build_tools"] = "1.6.1.0/beta",
            ["application_metadata"] = "1.0.16.1/beta",
            ["application_metadata_interface"] = "1.0.1.0/beta",
            ["build_defines"] = "3.0.2.0/beta",
            ["consent"] = "3.1.0.0/beta",
            ["consent_interface"] = "3.1.0.0/beta",
            ["core_android_build_tools"] = "1.11.16.0/beta",
            ["core_android_main_activity"] = "1.5.1.1/beta",
            ["core_assets"] = "0.9.2.0/beta",
            ["core_json_serializer"] = "0.17.5.0/beta",
            ["core_logger_configurator"] = "2.0.5.0/beta",
            ["core_main"] = "3.6.8.0/beta",
            ["core_modules_facade"] = "0.87.8.0/beta",
            ["core_behaviour_host"] = "0.16.7.1/beta",
            ["core_native_utilities"] = "0.4.0.1/beta",
            ["core_engine"] = "5.2.0.0/beta",
            ["data_interface"] = "0.8.0.0/beta",
            ["velmount_cross_promotion"] = "2.3.25.0/beta",
            ["firebase_interface"] = "1.0.0.0/beta",
            ["firebase_crashlytics"] = "1.0.10.0/beta",
            ["firebase_remote_config"] = "1.0.24.0/beta",
            ["firebase_sdk"] = "1.0.26.0/beta",
            ["idfa_consent_native"] = "3.1.9.0/beta",
            ["inapp_purchases_interface"] = "1.2.2.1/beta",
            ["logger"] = "3.0.3.0/beta",
            ["plugins_interface"] = "0.36.0.0/beta",
            ["skadnetwork_support"] = "1.0.2.6/beta",
            ["stores_variants"] = "4.0.27.0/beta",
            ["facebook_sdk"] = "16.0.7.10/beta",
            ["facebook_interface"] = "0.8.0.0/beta",
            ["advertisements_interface"] = "0.1.1.0/beta",
            ["advertisements"] = "0.1.6.0/beta",
            ["google_play_games_sdk"] = "1.0.2.2/beta",
            ["cross_promo_pruvo"] = "3.0.2.0/beta",
            ["usercentrics"] = "0.0.20.0/beta",
            ["attribution_interface"] = "1.0.0.0/beta",
            ["appsflyer_sdk"] = "1.0.0.1/beta",
            ["external_dependency_manager_support"] = "2.0.7.2/beta",
            ["Bundle Version"] = "2.7",
            ["Product Name"] = "Torvane Hauler",
        };
        // Set after the initialiser has run, which makes it the last row.
        table["Application Identifier"] = AppInfo.Identifier;
        // The wrapper does not copy; the rows stay fixed because no other reference to the table
        // leaves this method.
        return new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(table);
    }
}
