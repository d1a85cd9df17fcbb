/*
 * Tells LoadMrec which banner to load; the router asks once, for Mrec_End_Level.
 */
namespace Overtake.Game;

/// <summary>The medium-rectangle banner slots.</summary>
public enum MrecName
{
    None = 0,
    Mrec_Open = 1,
    Mrec_Start_Level = 2,
    Mrec_End_Level = 3,
    Mrec_Default = 4,
    Mrec_Daily = 5,
    Mrec_Spin = 6,
    Mrec_Exit = 7,
}
