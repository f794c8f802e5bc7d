/*
 * Gives login requests their permission names as constants, to be passed to
 * FacebookService.FacebookLogin. The service hands the strings to the SDK unchanged, so each value
 * has to stay exactly as the platform spells it.
 */
namespace Vantrel.Facebook;

/// <summary>Permission names for login requests.</summary>
public static class FacebookLoginPermissions
{
    public const string Email = "email";
    public const string GamingProfile = "gaming_profile";
    public const string GamingUserPicture = "gaming_user_picture";
    public const string PublicProfile = "public_profile";
    public const string UserAgeRange = "user_age_range";
    public const string UserBirthday = "user_birthday";
    public const string UserFriends = "user_friends";
    public const string UserGender = "user_gender";
    public const string UserHometown = "user_hometown";
    public const string UserLink = "user_link";
    public const string UserLocation = "user_location";
    public const string UserMessengerContact = "user_messenger_contact";
}
