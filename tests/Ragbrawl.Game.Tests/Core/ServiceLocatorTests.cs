/*
 * Runs short scripts of register, resolve and similar steps against the static ServiceLocator,
 * then compares the errors logged on the host with the expected ones. Script splits the text and
 * turns type names into type arguments: Register does it with a switch, Call and the "try" step by
 * reflection through TypeOf. The registry belongs to the current host, so the TestHost field must
 * exist before a step runs, and a new host starts empty.
 */
using Core.DISimple;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Core;

public sealed class ServiceLocatorTests : IDisposable
{
    private interface IWeapon;

    private class Weapon : IWeapon;

    /// <summary>
    /// An Axe fits all three types, so one object can be registered under any of the keys and the
    /// scripts can tell the key from the object's own type.
    /// </summary>
    private sealed class Axe : Weapon;

    private readonly TestHost _host = new();
    /// <summary>
    /// Both are of the same type, so only a comparison by reference shows which of them was found.
    /// </summary>
    private readonly Dictionary<string, object> _objects = new() { ["a"] = new Axe(), ["b"] = new Axe() };

    public void Dispose() => _host.Dispose();

    // A script of steps: "reg:Type:obj", "unreg:Type", "resolve:Type=obj|none", "try:Type=obj|none",
    // "exists:Type=true|false".
    // Keys are the type named in the call, never the object's own type.
    [Theory]
    [InlineData("reg:IWeapon:a resolve:IWeapon=a exists:IWeapon=true", "")]
    [InlineData("reg:Weapon:a resolve:IWeapon=none", "Service IWeapon did not exist")]
    [InlineData("reg:IWeapon:a resolve:Weapon=none resolve:Axe=none",
        "Service Weapon did not exist|Service Axe did not exist")]
    [InlineData("reg:Axe:a resolve:Weapon=none resolve:Axe=a", "Service Weapon did not exist")]
    [InlineData("reg:Weapon:a reg:Weapon:b resolve:Weapon=a", "Service Weapon already exist")]
    [InlineData("reg:Weapon:a reg:IWeapon:b resolve:Weapon=a resolve:IWeapon=b", "")]
    [InlineData("unreg:Weapon", "Service Weapon did not exist")]
    [InlineData("reg:Weapon:a unreg:Weapon exists:Weapon=false resolve:Weapon=none", "Service Weapon did not exist")]
    [InlineData("reg:Weapon:a unreg:Weapon reg:Weapon:b resolve:Weapon=b", "")]
    [InlineData("reg:Weapon:a unreg:Weapon unreg:Weapon", "Service Weapon did not exist")]
    [InlineData("exists:Weapon=false reg:Weapon:a exists:Weapon=true exists:IWeapon=false", "")]
    // Trying finds the same entries under the same keys, and a missing one is no error.
    [InlineData("try:Weapon=none reg:Weapon:a try:Weapon=a try:IWeapon=none try:Axe=none", "")]
    [InlineData("reg:IWeapon:a try:IWeapon=a unreg:IWeapon try:IWeapon=none resolve:IWeapon=none", "Service IWeapon did not exist")]
    public void Script(string steps, string expectedErrors)
    {
        foreach (var step in steps.Split(' '))
        {
            // Both separators cut at once: "resolve:IWeapon=a" becomes "resolve", "IWeapon" and
            // "a", while "unreg:Weapon" has only two parts.
            var parts = step.Split(':', '=');
            switch (parts[0])
            {
                case "reg":
                    Register(parts[1], _objects[parts[2]]);
                    break;
                case "unreg":
                    Call(parts[1], nameof(ServiceLocator.Unregister));
                    break;
                case "resolve":
                    var found = Call(parts[1], nameof(ServiceLocator.Resolve));
                    if (parts[2] == "none") Assert.Null(found);
                    else Assert.Same(_objects[parts[2]], found);
                    break;
                case "try":
                    // Invoke writes the out value back into this array, so the result is read from
                    // args[0] after the call.
                    var args = new object?[] { null };
                    bool got = (bool)typeof(ServiceLocator).GetMethod(nameof(ServiceLocator.TryResolve))!.MakeGenericMethod(TypeOf(parts[1])).Invoke(null, args)!;
                    Assert.Equal(parts[2] != "none", got);
                    if (got) Assert.Same(_objects[parts[2]], args[0]);
                    else Assert.Null(args[0]);
                    break;
                case "exists":
                    Assert.Equal(bool.Parse(parts[2]), Call(parts[1], nameof(ServiceLocator.IsServiceExist)));
                    break;
                default:
                    // A misspelt step fails the test instead of being passed over.
                    throw new ArgumentException(step);
            }
        }
        // The whole list is compared in order, so an extra or a missing error fails too. The empty
        // text needs its own case because splitting it would give one empty string, not an empty
        // list.
        Assert.Equal(expectedErrors.Length == 0 ? [] : expectedErrors.Split('|'), _host.Log.Errors);
        Assert.Empty(_host.Log.Infos);
    }

    [Fact]
    public void EachHostStartsWithAnEmptyRegistry()
    {
        // The type argument is inferred from the expression, so the key is Weapon, the same one
        // asked for below.
        ServiceLocator.Register(new Weapon());
        _host.Dispose();
        using var second = new TestHost();
        Assert.False(ServiceLocator.IsServiceExist<Weapon>());
        Assert.Empty(second.Log.Lines);
    }

    private static Type TypeOf(string name) => name switch
    {
        "IWeapon" => typeof(IWeapon),
        "Weapon" => typeof(Weapon),
        "Axe" => typeof(Axe),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The type argument must be known when compiling, so each name has its own call. The cast
    /// changes only the static type, and the object stays the same one.
    /// </summary>
    private static void Register(string type, object service)
    {
        switch (type)
        {
            case "IWeapon": ServiceLocator.Register<IWeapon>((IWeapon)service); break;
            case "Weapon": ServiceLocator.Register<Weapon>((Weapon)service); break;
            case "Axe": ServiceLocator.Register<Axe>((Axe)service); break;
            default: throw new ArgumentException(type);
        }
    }

    /// <summary>
    /// For the methods without parameters: both nulls passed to Invoke mean no target, as the
    /// method is static, and no arguments. A method that returns nothing gives null here.
    /// </summary>
    private static object? Call(string type, string method) =>
        typeof(ServiceLocator).GetMethod(method)!.MakeGenericMethod(TypeOf(type)).Invoke(null, null);
}
