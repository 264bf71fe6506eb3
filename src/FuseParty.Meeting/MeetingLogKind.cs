namespace FuseParty.Meeting;

/// <summary>The kinds of line the meeting server writes; each is limited on its own.</summary>
public enum MeetingLogKind
{
    Registered,
    Left,
    Introduced,
    Refused,
    TooOften,
    Malformed,
    Relayed,
    RelayClosed,
}
