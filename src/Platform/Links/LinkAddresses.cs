namespace Dezar.Platform.Links;

/// <summary>The pages the game links to: the store's details page up to the application identifier, the privacy
/// policy and the studio's page in the store.</summary>
public sealed record LinkAddresses(string StoreLinkPrefix, string PrivacyPolicyAddress, string DeveloperPageAddress)
{
    public const string DefaultStoreLinkPrefix = "https://play.google.com/store/apps/details?id=";

    public static LinkAddresses Default { get; } = new(DefaultStoreLinkPrefix, "https://escapefromdezar.org/privacy-policy",
        "https://play.google.com/store/apps/developer?id=Escape+from+Dezar");
}
