namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>The event names and parameter keys the adapters send.</summary>
public class AnalyticsEvents
{
    public const string VIDEO_ADS_AVAILABLE = "video_ads_available";
    public const string VIDEO_ADS_STARTED = "video_ads_started";
    public const string VIDEO_ADS_WATCH = "video_ads_watch";
    public const string PAYMENT_SUCCEED = "payment_succeed";
    public const string RATE_US = "rate_us";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_FINISH = "level_finish";
    public const string STAGE_START = "stage_start";
    public const string STAGE_FINISH = "stage_finish";
    public const string TUTORIAL = "tutorial";
    public const string TECHNICAL = "technical";
    public const string LEVEL_UP = "level_up";
    public const string ERRORS = "errors";
    public const string SKIN_UNLOCK = "skin_unlock";
    public const string AB_GROUP = "ab_group";

    public const string AD_TYPE = "ad_type";
    public const string PLACEMENT = "placement";
    public const string RESULT = "result";
    public const string CONNECTION = "connection";
    public const string INAPP_ID = "inapp_id";
    public const string CURRENCY = "currency";
    public const string PRICE = "price";
    public const string INAPP_TYPE = "inapp_type";
    public const string SHOW_REASON = "show_reason";
    public const string RATE_RESULT = "rate_result";
    public const string GAME_MODE = "game_mode";
    public const string TIME = "time";
    public const string ACTION = "action";
    public const string AB_GROUP_PARAM = "ab_group";
    public const string PROGRESS = "progress";
    public const string CONTINUE = "continue";
    public const string STEP_NAME = "step_name";
    public const string FIRST_START = "first_start";
    public const string LEVEL = "level";
    public const string TYPE = "type";
    public const string PLACE = "place";
    public const string ERROR_NAME = "error_name";
    public const string SKIN_TYPE = "skin_type";
    public const string SKIN_NAME = "skin_name";
    public const string SKIN_RARITY = "skin_rarity";
    public const string UNLOCK_TYPE = "unlock_type";
    public const string AB_GROUP_NAME = "ab_group_name";
}
