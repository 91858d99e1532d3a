/*
 * Describes a player's personal details, read through properties and changed through the Set
 * methods. Neither the interface nor its sealed implementation is storable, so the type tests in
 * Player's constructor leave the object out of both lists, and saving or loading the profile
 * passes over it without calling a member.
 */
namespace Core.PlayerModule;

public interface IPrivacyPolicy
{
    string Name { get; }
    int Age { get; }
    string Country { get; }
    string Avater { get; }

    void SetName(string name);

    void SetAge(int age);

    void SetCountry(string country);

    void SetAvatar(string avatarName);
}

/// <summary>Personal data has no storage yet: every member says so.</summary>
public sealed class PrivacyPolicy : IPrivacyPolicy
{
    public string Name => throw new NotImplementedException();
    public int Age => throw new NotImplementedException();
    public string Country => throw new NotImplementedException();
    public string Avater => throw new NotImplementedException();

    public void SetName(string name) => throw new NotImplementedException();

    public void SetAge(int age) => throw new NotImplementedException();

    public void SetCountry(string country) => throw new NotImplementedException();

    public void SetAvatar(string avatarName) => throw new NotImplementedException();
}
