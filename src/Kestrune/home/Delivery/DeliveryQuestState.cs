namespace Kestrune.Home;

/// <summary>Where the home's delivery quest stands, decided from the server's times and orders.</summary>
public enum DeliveryQuestState
{
    Undecided = 0,
    Ongoing = 1,
    Expired = 2,
    Completed = 3,
}
