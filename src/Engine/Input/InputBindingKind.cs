/*
 * Tells how an InputBinding's code is read; None stays first so that a default binding is unbound.
 */
namespace TransitDrive.Engine.Input;

public enum InputBindingKind { None, Key, Button, Axis }
