namespace VeskProjectCode;

/// <summary>The game-server environments. Each "_Examination" twin shares the user pool of its environment.</summary>
public enum API_ACCESSPOINT
{
    Dev_Local = 0,
    Dev_iOS = 1,
    Test_SameProduct = 2,
    Product = 3,
    Dev_iOS_Examination = 4,
    Test_SameProduct_Examination = 5,
    Product_Examination = 6,
}

public static class ApiAccessPoints
{
    /// <summary>The line the title screen adds under the version text; empty for the production environments.</summary>
    public static string Label(API_ACCESSPOINT point) => point switch
    {
        API_ACCESSPOINT.Dev_Local => "\nConnect : Local",
        API_ACCESSPOINT.Dev_iOS => "\nConnect : Dev iOS",
        API_ACCESSPOINT.Test_SameProduct => "\nConnect : Staging",
        API_ACCESSPOINT.Dev_iOS_Examination => "\nConnect : Dev iOS Examination",
        API_ACCESSPOINT.Test_SameProduct_Examination => "\nConnect : Staging Examination",
        _ => "",
    };
}
