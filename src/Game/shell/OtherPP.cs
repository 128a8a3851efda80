namespace Game.Shell;

/// <summary>The consent panel shown again after consent: agreeing only closes it.</summary>
public sealed class OtherPP : PrivacyTerms
{
    public override void YesButon() => PrivacyPanel?.SetActive(false);

    protected override void OnWake() => WireCloseButtons();
}
