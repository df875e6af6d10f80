//@variant Standard LIVERY
