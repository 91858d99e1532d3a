namespace Ragbrawl.Engine.UI;

/// <summary>
/// Finds the object a world tap lands on: the nearest collider that the ray hits. The physics module supplies
/// it; tests may put their own in the context with <c>context.Set&lt;IWorldTapRaycaster&gt;(…)</c>.
/// </summary>
internal interface IWorldTapRaycaster
{
    bool Raycast(Ray ray, float maxDistance, out GameObject? hit);
}
