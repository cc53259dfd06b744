namespace Kicklane.Platform.Physics;

/// <summary>A behaviour that hears a collider entering a trigger on its object (or on its body's).</summary>
public interface ITriggerListener
{
    void OnTriggerEntry(Collider other);
}

/// <summary>A behaviour that hears a contact beginning on its object's colliders (or on its body's).</summary>
public interface IContactListener
{
    void OnContactBegin(Contact contact);
}
