namespace Game.Player;

/// <summary>A test bench for the analytics package: starts it with a test key and its logging on.</summary>
public sealed class TestCase : Behaviour
{
    public const string TEST_APP_KEY = "5f2b8c1e9a7d3e0012345678";
    public const string TEST_CHANNEL = "App_Store";

    protected override void OnStart()
    {
        AnalyticsPackage.Start(TEST_APP_KEY, TEST_CHANNEL);
        AnalyticsPackage.SetLogEnabled(true);
        // The package offers no log encryption nor test profiles to sign in and out with.
    }
}
