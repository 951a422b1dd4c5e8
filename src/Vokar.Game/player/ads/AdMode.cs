namespace Orvandel.AdManagement;

/// <summary>Which ad units and request options are used.</summary>
public enum AdMode
{
    Release = 0,
    DeviceTest = 1,
    Test = 2,
}
