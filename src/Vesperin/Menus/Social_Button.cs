/*
 * Picks the link for the serialized platform out of the game configuration and hands it to
 * ExternalLink; with no configuration loaded it logs an error and opens nothing.
 */
using Stagehand.Core;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>A button that opens one of the game's social pages, as the configuration links them.</summary>
public sealed class Social_Button : Behaviour
{
    public enum SocialEnum
    {
        Facebook = 0,
        Discord = 1,
        Website = 2,
    }

    [SerializeField]
    private SocialEnum _platform;

    public SocialEnum Platform => _platform;

    public void OpenSocialLink()
    {
        var config = GameManager.GameConfig;
        if (config is null)
        {
            Debug.LogError("No game configuration: the social link cannot be opened.", LogFilter.Menu, GameObject);
            return;
        }
        string? url = _platform switch
        {
            SocialEnum.Facebook => config.Socials_Facebook,
            SocialEnum.Discord => config.Socials_Discord,
            SocialEnum.Website => config.Socials_Website,
            _ => null,
        };
        // Only a value outside the enum, such as 3, ends here without a message; a defined
        // platform whose configured link is null still goes on to ExternalLink.Open with that
        // null.
        if (url is null && !Enum.IsDefined(_platform))
        {
            return;
        }
        ExternalLink.Open(this, "the " + _platform + " page", url);
    }
}
