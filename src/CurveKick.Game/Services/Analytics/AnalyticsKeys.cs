/*
 * Fixes the texts under which events, their parameters and some parameter values leave the game,
 * as compile-time string constants without any logic. AnalyticsManager imports the nested classes:
 * event texts go to LogEvent as its message, and parameter names become the keys of
 * CustomParameter objects. The identifier is only the handle used in code; receivers see the text,
 * so renaming an identifier changes no report, while editing a text starts a new series in the
 * collected data. Constants are copied into the code that uses them, so a changed text reaches
 * another assembly only when that assembly is rebuilt.
 */
namespace CurveKick.Game.Services.Analytics;

/// <summary>Every analytics event and parameter name the game sends.</summary>
public static class AnalyticsKeys
{
    /// <summary>
    /// Upper and lower case are mixed here and are part of each name: "SETTINGS_BUTTON" and
    /// "settings_button" would be two different events to a receiver that compares exactly. The
    /// compiler does not notice two constants with the same text, so check for duplicates before
    /// adding one.
    /// </summary>
    public static class EventName
    {
        public const string LEVEL_START = "LEVEL_START";
        /// <summary>
        /// Identifier and text differ: this is sent as "LEVEL_FAILED", while a level that was won
        /// has its own event, LEVEL_COMPLETED. Search collected data for the text, not for the
        /// identifier.
        /// </summary>
        public const string LEVEL_END = "LEVEL_FAILED";
        public const string LEVEL_SKIP = "LEVEL_SKIP";
        public const string LEVEL_COMPLETED = "LEVEL_COMPLETED";
        public const string SESSION_END = "SESSION_END";
        public const string AD_REQUEST = "ad_request_config";
        public const string REWARDED_SHOW = "REWARDED_SHOW";
        public const string REWARDED_FAILED = "REWARDED_FAILED";
        public const string REWARDED_CLOSED = "REWARDED_CLOSED";
        /// <summary>
        /// Sent as "INTERSTITIAL_SHOW", although the identifier speaks of finishing.
        /// </summary>
        public const string INTERSTITIAL_FINISHED = "INTERSTITIAL_SHOW";
        public const string INTERSTITIAL_FAILED = "INTERSTITIAL_FAILED";
        public const string BANNER_SHOW = "BANNER_SHOW";
        public const string BANNER_FAILED = "BANNER_FAILED";
        public const string CHARACTER_BUY = "CHARACTER_BUY";
        public const string RATE_US = "RATE_US";
        public const string GDPR_POPUP_SHOW = "gdpr_popup_show";
        public const string GDPR_POPUP_ACCEPT = "gdpr_popup_accept";
        public const string GDPR_POPUP_OK = "gdpr_popup_ok";
        public const string SETTINGS_BUTTON = "SETTINGS_BUTTON";
        public const string SOUND_BUTTON = "SOUND_BUTTON";
        public const string GDPR_BUTTON = "GDPR_BUTTON";
        public const string SHOP_BALL_OPEN = "SHOP_BALL_OPEN";
        public const string SHOP_BALL_CLOSED = "SHOP_BALL_CLOSED";
        public const string BALL_BUY = "BALL_BUY";
        public const string PURCHASE_NOADS = "PURCHASE_NOADS";
        public const string PURCHASE_NOADS_FAILED = "PURCHASE_NOADS_FAILED";
        /// <summary>
        /// Challenge levels have their own start, completed and failed events, so counts built on
        /// LEVEL_START and its companions do not include these.
        /// </summary>
        public const string CHALLENGE_LEVEL_START = "CHALLENGE_LEVEL_START";
        public const string CHALLENGE_LEVEL_COMPLETED = "CHALLENGE_LEVEL_COMPLETED";
        public const string CHALLENGE_LEVEL_FAILED = "CHALLENGE_LEVEL_FAILED";
        public const string MAP_OPEN = "MAP_OPEN";
        public const string MAP_CLOSED = "MAP_CLOSED";
        public const string OFFER_NOADS_SHOW = "OFFER_NOADS_SHOW";
        public const string OFFER_NOADS_DONE = "OFFER_NOADS_DONE";
        public const string OFFER_NOADS_SKIP = "OFFER_NOADS_SKIP";
        public const string PURCHASE_OFFER_NOADS = "PURCHASE_OFFER_NOADS";
        public const string PURCHASE_OFFER_NOADS_FAILED = "PURCHASE_OFFER_NOADS_FAILED";
        public const string LOCAL_PUSH_OPEN = "LOCAL_PUSH_OPEN";
        public const string SERVER_PUSH_OPEN = "SERVER_PUSH_OPEN";
        public const string IS_PUSH_ACCEPT = "IS_PUSH_ACCEPT";
        public const string SEGMENTS = "segments";
        public const string PROMOTED_NOADS_SHOW = "PROMOTED_NOADS_SHOW";
        public const string PROMOTED_NOADS_DONE = "PROMOTED_NOADS_DONE";
        public const string PROMOTED_NOADS_SKIP = "PROMOTED_NOADS_SKIP";
        public const string PROMOTED_NOADS_FAILED = "PROMOTED_NOADS_FAILED";
        public const string OPEN_WITH_PROMOTED = "OPEN_WITH_PROMOTED";
    }

    /// <summary>
    /// LogEvent appends the standard parameters after the caller's and builds its dictionary with
    /// TryAdd and ordinal comparison, so the first value for a key wins. If a caller passes "coins"
    /// = 10 and the standard value is 250, the dictionary keeps 10, while the parameter list holds
    /// both.
    /// </summary>
    public static class ParameterName
    {
        public const string STAGES_NUMBER = "stages_number";
        public const string STAGES_NAME = "stages_name";
        /// <summary>
        /// Appended from the session statistics (0 without them) unless the caller sets
        /// isCustomSecInGame, which promises that it supplies this key itself.
        /// </summary>
        public const string SECS_IN_GAME = "secs_in_game";
        /// <summary>
        /// As a standard parameter this is the last completed level plus one: 4 completed levels
        /// give 5, and without statistics it is 1.
        /// </summary>
        public const string LEVEL_NUMBER = "level_number";
        public const string LAST_LEVEL_REVIVES_COUNT = "level_revives_count";
        public const string LAST_LEVEL_ATTEMPTS_COUNT = "level_attempts_count";
        public const string LAST_CHALLENGE_REVIVES_COUNT = "challenge_revives_count";
        public const string LAST_CHALLENGE_ATTEMPTS_COUNT = "challenge_attempts_count";
        public const string SESSION_ATTEMPTS_COUNT = "session_attempts_count";
        public const string SESSION_REVIVES_COUNT = "session_revives_count";
        public const string PLACEMENT = "placement";
        public const string ERROR = "error";
        public const string APP_VERSION = "app_version";
        public const string DEVICE_MODEL = "device_model";
        public const string DEVICE_OS = "device_os";
        /// <summary>
        /// Carries "notAvailableYet" until a non-empty advertising id has been applied; events
        /// logged before that keep the placeholder, because values are taken at logging time.
        /// </summary>
        public const string DEVICE_IDFA = "device_IDFA";
        /// <summary>
        /// The country's name in lower case, not its code; "notAvailableYet" until the lookup has
        /// answered.
        /// </summary>
        public const string COUNTRY = "country";
        public const string OPEN_DAY = "open_day";
        /// <summary>
        /// Unix milliseconds taken when the manager wakes, so it stays the same across that
        /// manager's events, whereas EVENT_TIMESTAP is read anew for each event.
        /// </summary>
        public const string OPEN_TIMESTAP = "open_timestamp";
        public const string EVENT_TIMESTAP = "event_timestamp";
        /// <summary>
        /// Filled, like BALL, with the display name from GoodNames, or with the inventory id when
        /// no name is found.
        /// </summary>
        public const string CHARACTER = "character";
        public const string BALL = "ball";
        public const string SESSION_ID = "session_id";
        /// <summary>
        /// Read from the bound profile's wallet, or from CoinManager while no profile is bound; a
        /// bound profile without a coin wallet reports 0.
        /// </summary>
        public const string COINS = "coins";
        public const string CHARACTER_NAME = "character_name";
        public const string BALL_NAME = "ball_name";
        public const string CURRENCY_TYPE = "currency_type";
        public const string STAR = "star";
        public const string BONUS_LEVEL_NUMBER = "bonus_level_number";
        public const string LOCAL_PRICE = "local_price";
        /// <summary>
        /// Added as a standard parameter only while the current level is a challenge: the last
        /// completed challenge plus one.
        /// </summary>
        public const string CHALLENGE_LEVEL_NUMBER = "challenge_level_number";
        public const string LEVELS_SCROLLED = "levels_scrolled";
        public const string ACCEPTED = "accepted";
        public const string SEGMENT_A = "fennick_AGP-995_A_ret1_donotshowemoji_";
        public const string SEGMENT_B = "fennick_AGP-995_B_ret1_showemoji_";
        public const string AD_TYPE = "ad_type";
    }

    /// <summary>
    /// Mixes two kinds of text: event names, which are passed as the message, and values such as
    /// placements, currencies and advert types, which belong inside a parameter.
    /// </summary>
    public static class Message
    {
        // Event names
        public const string VIBRO_BUTTON = "vibro_button";
        public const string SHOP_OPEN = "shop_open";
        public const string SHOP_CLOSED = "shop_closed";
        /// <summary>
        /// Lower case, and kept apart from its counterpart EventName.SESSION_END, which is upper
        /// case; a query pairing the two needs both spellings.
        /// </summary>
        public const string SESSION_START = "session_start";
        public const string BONUS_LEVEL_START = "bonus_level_start";
        public const string BONUS_LEVEL_COMPLETED = "bonus_level_completed";

        // Offer: skin for coins popup
        public const string OFFER_CHARACTER_FOR_COINS_SHOW = "offer_character_for_coins_show";
        public const string OFFER_CHARACTER_FOR_COINS_DONE = "offer_character_for_coins_done";
        public const string OFFER_CHARACTER_FOR_COINS_SKIP = "offer_character_for_coins_skip";

        // Offer: bonus end screen
        public const string OFFER_BONUS_LEVEL_X5_SHOW = "offer_bonus_level_x5_show";
        /// <summary>
        /// The multiplier is part of the text, so a different reward factor would need new names
        /// here and in PLACEMENT_BONUS_MULTIPLIER.
        /// </summary>
        public const string OFFER_BONUS_LEVEL_X5_DONE = "offer_bonus_level_x5_done";
        public const string OFFER_BONUS_LEVEL_X5_SKIP = "offer_bonus_level_x5_skip";

        // Offer: gift popup
        public const string OFFER_GIFT_FOR_AD_SHOW = "offer_gift_for_ad_show";
        public const string OFFER_GIFT_FOR_AD_DONE = "offer_gift_for_ad_done";
        public const string OFFER_GIFT_FOR_AD_SKIP = "offer_gift_for_ad_skip";

        // Offer: key chest, first extra keys
        public const string OFFER_EXTRA_3_KEYS_SHOW = "offer_extra_3_keys_show";
        public const string OFFER_EXTRA_3_KEYS_DONE = "offer_extra_3_keys_done";
        public const string OFFER_EXTRA_3_KEYS_SKIP = "offer_extra_3_keys_skip";

        // Offer: key chest, second extra keys
        public const string OFFER_EXTRA_SECOND_3_KEYS_SHOW = "offer_extra_second_3_keys_show";
        public const string OFFER_EXTRA_SECOND_3_KEYS_DONE = "offer_extra_second_3_keys_done";
        public const string OFFER_EXTRA_SECOND_3_KEYS_SKIP = "offer_extra_second_3_keys_skip";

        // Offer: challenge end screen
        public const string OFFER_CHALLENGE_X3_SHOW = "offer_challenge_x3_show";
        public const string OFFER_CHALLENGE_X3_DONE = "offer_challenge_x3_done";
        public const string OFFER_CHALLENGE_X3_SKIP = "offer_challenge_x3_skip";

        // Rewarded advert placements
        public const string PLACEMENT_SKIP = "skip";
        /// <summary>
        /// Reported as "revive", the word also used in the revive-count parameter names.
        /// </summary>
        public const string PLACEMENT_REBORN = "revive";
        public const string PLACEMENT_CHALLENGE_REBORN = "challenge_revive";
        public const string PLACEMENT_GIFT = "gift_open";
        /// <summary>
        /// Shares its stem with the "offer_extra_3_keys_" events, but PLACEMENT_GIFT ("gift_open")
        /// does not match "offer_gift_for_ad_", so a placement cannot be derived from an offer's
        /// name.
        /// </summary>
        public const string PLACEMENT_KEY = "extra_3_keys";
        public const string PLACEMENT_KEY_SECOND = "extra_second_3_keys";
        public const string PLACEMENT_SHOP_ADS = "shop_unlock_for_ads";
        public const string PLACEMENT_SHOP_COINS = "shop_extra_coins";
        public const string PLACEMENT_BONUS_MULTIPLIER = "bonus_level_x5_reward";
        public const string PLACEMENT_CHALLENGE_MULTIPLIER = "challenge_level_x3_reward";

        // Screen placements of skin and offer events
        public const string PLACEMENT_SHOP_SCREEN = "shop_screen";
        public const string PLACEMENT_GIFT_SCREEN = "gift_screen";
        public const string PLACEMENT_CHEAST_SCREEN = "chest_screen";
        public const string PLACEMENT_HUMAN_SCREEN = "human_screen";
        public const string PLACEMENT_END_SCREEN = "end_screen";
        public const string PLACEMENT_END_CHALLENGE_SCREEN = "challenge_end_screen";
        public const string PLACEMENT_MENU_SCREEN = "menu_screen";
        public const string PLACEMENT_POPUP_SCREEN = "popup_screen";

        // How a skin was paid for
        public const string CURRENCY_TYPE_COINS = "coin";
        /// <summary>
        /// Singular "coin" here, unlike the parameter name "coins", which carries the balance.
        /// </summary>
        public const string CURRENCY_TYPE_GFT = "gift";
        public const string CURRENCY_TYPE_CHALLENGE = "challenge";
        public const string CURRENCY_TYPE_KEY = "key";
        public const string CURRENCY_TYPE_ADS = "ads";

        // Advert types
        public const string BANNER = "banner";
        public const string INTER = "inter";
        public const string REWARDED = "rewarded";

        // Errors
        public const string INTERNET_ERROR = "no internet";
    }
}
