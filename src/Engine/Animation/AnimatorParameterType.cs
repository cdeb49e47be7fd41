/*
 * Tags an AnimatorParameter as bool, float or int; unset means Bool.
 */
namespace ClinicRounds.Engine;

public enum AnimatorParameterType { Bool, Float, Int }
